namespace YardDash.Game.Levels.Reading;

/// <summary>The words a file may use for the values of one field, matched exactly (case and all).</summary>
internal sealed class NameTable<T>(params (string Name, T Value)[] entries)
    where T : struct, Enum
{
    public string List { get; } = string.Join(", ", entries.Select(static entry => entry.Name));

    public bool TryGet(string name, out T value)
    {
        foreach (var entry in entries)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                value = entry.Value;
                return true;
            }
        }

        value = default;
        return false;
    }

    public string NameOf(T value)
    {
        foreach (var entry in entries)
        {
            if (EqualityComparer<T>.Default.Equals(entry.Value, value))
                return entry.Name;
        }

        return value.ToString();
    }
}
