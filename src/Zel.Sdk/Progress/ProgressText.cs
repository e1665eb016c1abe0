namespace Zel.Sdk.Progress;

/// <summary>The text forms of progress: the stored dictionaries and the upload's "progress" field.</summary>
public static class ProgressText
{
    private const string ListMember = "\"ProgressList\":";

    /// <summary>The dictionary's stored form: {"m_keys":[…],"m_values":[{"stepName":…,"stepCount":…,"stepDuration":…,"status":…},…]}.</summary>
    public static string Write(ProgressDictionary steps) => StoredProgressForm.Write(steps);

    /// <summary>Reads a stored dictionary; false for text that is not one.</summary>
    public static bool TryRead(string? text, out ProgressDictionary steps) => StoredProgressForm.TryRead(text, out steps);

    /// <summary>The upload's JSON array: the collection's text without its member name and the braces around it.</summary>
    public static string ToProgressField(string collectionText)
    {
        ArgumentNullException.ThrowIfNull(collectionText);
        var list = collectionText.Replace(ListMember, "", StringComparison.Ordinal);
        return list.Length >= 2 ? list[1..^1] : "";
    }
}
