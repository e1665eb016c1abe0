using System.Globalization;
using System.Text.Json;

namespace YardDash.Game.Levels.Reading;

/// <summary>Reads a file of the level folder as JSON and turns every failure into one line naming the file.</summary>
internal static class LevelDocument
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
    };

    /// <summary>Reads and parses the file, then converts its root; any problem becomes the result's error.</summary>
    public static ReadResult<T> Read<T>(string path, Func<JsonElement, T> convert)
        where T : class
    {
        var fileName = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult<T>.Failure(fileName + ": does not exist in " + (Path.GetDirectoryName(Path.GetFullPath(path)) ?? path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReadResult<T>.Failure(fileName + ": cannot be read: " + e.Message);
        }

        return Parse(bytes, fileName, convert);
    }

    public static ReadResult<T> Parse<T>(ReadOnlyMemory<byte> json, string fileName, Func<JsonElement, T> convert)
        where T : class
    {
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            return ReadResult<T>.Success(convert(document.RootElement));
        }
        catch (JsonException e)
        {
            return ReadResult<T>.Failure(fileName + ": " + Malformed(e));
        }
        catch (LevelFormatError e)
        {
            return ReadResult<T>.Failure(fileName + ": " + e.Message);
        }
    }

    private static string Malformed(JsonException e)
    {
        // The reader's own text ends with its position, which is given here once, counted from 1.
        var reason = e.Message;
        var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0)
            reason = reason[..cut];
        var where = e.LineNumber is { } line && e.BytePositionInLine is { } position
            ? string.Format(CultureInfo.InvariantCulture, "line {0}, position {1}", line + 1, position + 1)
            : "the document";
        return where + ": malformed JSON: " + reason.TrimEnd();
    }
}
