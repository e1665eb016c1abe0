using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// The bytes a whole store file is authenticated over: what the file is, its format, its save generation and
/// every entry (name and sealed text, in name order), each length-prefixed so no two documents share them.
/// Removing, adding or swapping any entry, or changing the generation, gives other bytes.
/// </summary>
internal static class DocumentSeal
{
    public static byte[] Message(ReadOnlySpan<byte> purpose, int format, long generation, List<KeyValuePair<string, string>> entries)
    {
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var message = new ArrayBufferWriter<byte>(64 + (entries.Count * 96));
        WriteBytes(message, purpose);
        WriteInt32(message, format);
        BinaryPrimitives.WriteInt64LittleEndian(message.GetSpan(8), generation);
        message.Advance(8);
        WriteInt32(message, entries.Count);
        foreach (var (name, sealedText) in entries)
        {
            WriteBytes(message, Encoding.UTF8.GetBytes(name));
            WriteBytes(message, Encoding.UTF8.GetBytes(sealedText));
        }

        return message.WrittenSpan.ToArray();
    }

    private static void WriteBytes(ArrayBufferWriter<byte> message, ReadOnlySpan<byte> bytes)
    {
        WriteInt32(message, bytes.Length);
        message.Write(bytes);
    }

    private static void WriteInt32(ArrayBufferWriter<byte> message, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(message.GetSpan(4), value);
        message.Advance(4);
    }
}
