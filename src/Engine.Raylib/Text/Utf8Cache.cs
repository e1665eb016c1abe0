using System.Text;

namespace Engine.Raylib.Text;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings being drawn. Laid-out text keeps its run strings from frame to
/// frame, so after the first frame drawing text converts nothing.
/// </summary>
internal sealed class Utf8Cache
{
    private const int Limit = 4096;
    private readonly Dictionary<string, byte[]> _bytes = new(ReferenceEqualityComparer.Instance);

    public byte[] Get(string text)
    {
        if (_bytes.TryGetValue(text, out var bytes))
            return bytes;
        if (_bytes.Count >= Limit)
            _bytes.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _bytes.Add(text, bytes);
        return bytes;
    }
}
