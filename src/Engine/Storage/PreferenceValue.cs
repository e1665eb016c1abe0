/*
 * Tags a value with its kind and fills the one matching slot; Int, Long and Bool share Integer,
 * where true is 1 and false is 0.
 */
namespace Engine.Storage;

/// <summary>One stored preference: its kind and its value.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, long Integer = 0, float Real = 0, string? Text = null)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value);

    public static PreferenceValue Of(long value) => new(PreferenceKind.Long, value);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, Real: value);

    public static PreferenceValue Of(bool value) => new(PreferenceKind.Bool, value ? 1 : 0);

    /// <summary>
    /// Null becomes the empty text here.
    /// </summary>
    public static PreferenceValue Of(string? value) => new(PreferenceKind.String, Text: value ?? "");
}
