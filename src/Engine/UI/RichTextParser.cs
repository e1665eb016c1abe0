using System.Text;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Turns text with <c>&lt;b&gt;</c> and <c>&lt;color=#RRGGBB&gt;</c> (or <c>#RRGGBBAA</c>) markup into styled runs.
/// Tags nest; a closing tag ends the innermost open tag of its kind. Anything that is not a known, well-formed tag
/// — an unknown tag, a bad colour, a closing tag with nothing open, a lone '&lt;' — stays in the text as written.
/// A tag left open styles the text up to the end.
/// </summary>
public static class RichTextParser
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/>; neighbours of one style are merged.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(runs);
        var state = new ParseState(runs);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // A '<' with another '<' before the next '>' cannot open that tag; it is plain text.
                var nextOpen = close < 0 ? -1 : text.IndexOf('<', i + 1, close - i - 1);
                if (close > i && nextOpen < 0 && state.TryApply(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }

            state.Text.Append(c);
            i++;
        }

        state.Flush();
    }

    private sealed class ParseState(List<TextRun> runs)
    {
        private readonly List<Color> _colors = [];
        private int _boldDepth;

        public StringBuilder Text { get; } = new();

        public bool TryApply(ReadOnlySpan<char> tag)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                Flush();
                _boldDepth++;
                return true;
            }

            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
            {
                if (_boldDepth == 0)
                    return false;
                Flush();
                _boldDepth--;
                return true;
            }

            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                if (_colors.Count == 0)
                    return false;
                Flush();
                _colors.RemoveAt(_colors.Count - 1);
                return true;
            }

            const string colorPrefix = "color=";
            if (tag.StartsWith(colorPrefix, StringComparison.OrdinalIgnoreCase))
            {
                var value = tag[colorPrefix.Length..].Trim().Trim('"').Trim('\'');
                if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value.ToString(), out var color))
                    return false;
                Flush();
                _colors.Add(color);
                return true;
            }

            return false;
        }

        public void Flush()
        {
            if (Text.Length == 0)
                return;
            var bold = _boldDepth > 0;
            Color? color = _colors.Count > 0 ? _colors[^1] : null;
            if (runs.Count > 0 && runs[^1].Bold == bold && runs[^1].Color == color)
                runs[^1] = runs[^1] with { Text = runs[^1].Text + Text };
            else
                runs.Add(new TextRun(Text.ToString(), bold, color));
            Text.Clear();
        }
    }
}
