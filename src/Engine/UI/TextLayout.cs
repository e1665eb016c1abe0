/*
 * Build splits each run at line breaks and passes the stretches to AddSegment, which cuts them
 * further when wrapping and hands each piece to Place. The cursor x and the line index travel by
 * reference through these calls, so a run continues where the previous one stopped. Align comes
 * last, because centring and right alignment need the finished line widths and the total height.
 * Every Build starts from empty lists and overwrites the previous result.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The lines of a label: its runs broken at line breaks (and at spaces when wrapping), measured, and aligned in a
/// rect. Instances are reused by their label, so a steady label lays out once and allocates nothing afterwards.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedTextRun> _runs = [];
    /// <summary>
    /// Indexed by PlacedTextRun.Line; NewLine adds an entry whenever it advances the line index, so
    /// the two must stay in step.
    /// </summary>
    private readonly List<float> _lineWidths = [];

    public IReadOnlyList<PlacedTextRun> Runs => _runs;

    public int LineCount => _lineWidths.Count;

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>
    /// Already multiplied by the line spacing, so it is the distance from one line's top to the
    /// next.
    /// </summary>
    public float LineHeight { get; private set; }

    public void Build(IReadOnlyList<TextRun> runs, ITextMeasurer measurer, float fontSize, bool baseBold, float lineSpacing, Rect rect, TextAlignment alignment, bool wrap)
    {
        _runs.Clear();
        _lineWidths.Clear();
        LineHeight = measurer.LineHeight(fontSize) * lineSpacing;
        var x = 0f;
        var line = 0;
        // The first line exists before any text, so a label without runs still has one line of
        // height.
        _lineWidths.Add(0f);
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var bold = baseBold || run.Bold;
            var text = run.Text;
            var start = 0;
            // Start may equal the length: after "a\n" the last pass adds nothing, but the new line
            // stays counted.
            while (start <= text.Length)
            {
                var breakAt = text.IndexOf('\n', start);
                var end = breakAt < 0 ? text.Length : breakAt;
                AddSegment(text, start, end, run, bold, measurer, fontSize, rect.Width, wrap, ref x, ref line);
                if (breakAt < 0)
                    break;
                NewLine(ref x, ref line);
                start = breakAt + 1;
            }
        }

        var widest = 0f;
        foreach (var width in _lineWidths)
            widest = MathF.Max(widest, width);
        Size = new Vector2(widest, LineHeight * _lineWidths.Count);
        Align(rect, alignment);
    }

    private void AddSegment(string text, int start, int end, TextRun run, bool bold, ITextMeasurer measurer, float fontSize, float maxWidth, bool wrap, ref float x, ref int line)
    {
        if (start >= end)
            return;
        if (!wrap)
        {
            Place(text[start..end], run, bold, measurer.MeasureWidth(text.AsSpan(start, end - start), fontSize, bold), ref x, line);
            return;
        }

        // Words keep their trailing spaces; a word that does not fit on a started line moves to the next one.
        var pieceStart = start;
        var i = start;
        while (i < end)
        {
            var wordEnd = i;
            while (wordEnd < end && text[wordEnd] != ' ')
                wordEnd++;
            var withSpaces = wordEnd;
            while (withSpaces < end && text[withSpaces] == ' ')
                withSpaces++;
            var wordWidth = measurer.MeasureWidth(text.AsSpan(i, wordEnd - i), fontSize, bold);
            var pendingWidth = measurer.MeasureWidth(text.AsSpan(pieceStart, i - pieceStart), fontSize, bold);
            // The first test keeps a word wider than the rect on an empty line, where it
            // overflows; moving it would only leave a blank line. At 10 per character and a width
            // of 60, "aaa bbb" needs 40 + 30 = 70, so "bbb" moves down.
            if (x + pendingWidth > 0f && x + pendingWidth + wordWidth > maxWidth)
            {
                if (i > pieceStart)
                    Place(text[pieceStart..i], run, bold, pendingWidth, ref x, line);
                // The spaces where the line breaks do not count for its alignment.
                _lineWidths[line] = x - (pendingWidth - measurer.MeasureWidth(text.AsSpan(pieceStart, i - pieceStart).TrimEnd(' '), fontSize, bold));
                NewLine(ref x, ref line);
                pieceStart = i;
            }

            i = withSpaces;
        }

        if (end > pieceStart)
            Place(text[pieceStart..end], run, bold, measurer.MeasureWidth(text.AsSpan(pieceStart, end - pieceStart), fontSize, bold), ref x, line);
    }

    private void Place(string text, TextRun run, bool bold, float width, ref float x, int line)
    {
        // X is still relative to the line's start and y is a placeholder until Align.
        _runs.Add(new PlacedTextRun(text, bold, run.Color, new Vector2(x, 0f), width, line));
        x += width;
        _lineWidths[line] = x;
    }

    private void NewLine(ref float x, ref int line)
    {
        x = 0f;
        line++;
        _lineWidths.Add(0f);
    }

    private void Align(Rect rect, TextAlignment alignment)
    {
        // The alignment value is read as a 3 by 3 grid, row by row: 5 gives column 2 (right) and
        // row 1 (middle). Reordering the enum would break this.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + Size.Y * 0.5f,
            _ => rect.Y + Size.Y,
        };
        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var lineWidth = _lineWidths[run.Line];
            var left = column switch
            {
                0 => rect.X,
                1 => rect.Center.X - lineWidth * 0.5f,
                _ => rect.XMax - lineWidth,
            };
            // Y points up, so later lines subtract height.
            _runs[i] = run with { TopLeft = new Vector2(left + run.TopLeft.X, top - run.Line * LineHeight) };
        }
    }
}
