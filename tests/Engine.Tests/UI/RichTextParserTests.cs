/*
 * Checks how RichTextParser splits markup into runs of text with one style, and how a label uses
 * it. The cases are compared as short strings that Describe and Hex build from the runs, so a
 * failure shows text, weight and colour together.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextParserTests
{
    // Each expected run is "text|b|#RRGGBB": the flag is "b" for bold or "-", the colour "-" for none.
    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain text", ["plain text|-|-"] },
        { "<b>bold</b> then plain", ["bold|b|-", " then plain|-|-"] },
        { "<b>a<color=#FF0000>b</color>c</b>d", ["a|b|-", "b|b|#FF0000", "c|b|-", "d|-|-"] },
        { "<color=#FF0000>r<color=#00FF00>g</color>r</color>", ["r|-|#FF0000", "g|-|#00FF00", "r|-|#FF0000"] },
        { "<b><color=#02CE55>Allow now</color></b>, so you will not be distracted by random ads later!", ["Allow now|b|#02CE55", ", so you will not be distracted by random ads later!|-|-"] },
        { "<b><b>x</b>y</b>z", ["xy|b|-", "z|-|-"] },
        { "<B>upper</B> <Color=#0000ff>case</COLOR>", ["upper|b|-", " |-|-", "case|-|#0000FF"] },
        { "<color=\"#00FF00\">quoted</color>", ["quoted|-|#00FF00"] },
        { "<i>unknown</i> tags stay", ["<i>unknown</i> tags stay|-|-"] },
        { "<size=40>big</size>", ["<size=40>big</size>|-|-"] },
        { "<color=red>named</color>", ["<color=red>named</color>|-|-"] },
        { "<color=#12345>short</color>", ["<color=#12345>short</color>|-|-"] },
        { "<b>unclosed bold runs to the end", ["unclosed bold runs to the end|b|-"] },
        { "a <color=#FF0000>red <b>and bold", ["a |-|-", "red |-|#FF0000", "and bold|b|#FF0000"] },
        { "stray </b> and </color>", ["stray </b> and </color>|-|-"] },
        { "<b><color=#FF0000>x</b>y</color>", ["x|b|#FF0000", "y|-|#FF0000"] },
        { "1 < 2 and <b>3</b>", ["1 < 2 and |-|-", "3|b|-"] },
        { "no close <b", ["no close <b|-|-"] },
        { "<b></b>", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_IsParsedIntoStyledRuns(string text, string[] expected)
    {
        var runs = RichTextParser.Parse(text);

        Assert.Equal(expected, runs.Select(Describe).ToArray());
    }

    [Fact]
    public void AColourWithAlpha_KeepsItsAlpha()
    {
        var run = Assert.Single(RichTextParser.Parse("<color=#FF000080>half</color>"));

        // The last two hex digits are alpha: 80 is 128 of 255. The table cases cannot show this,
        // because Hex leaves alpha out.
        Assert.Equal(128f / 255f, run.Color!.Value.A, 4);
    }

    [Fact]
    public void ALabelWithRichTextOff_ShowsTheMarkupAsWritten()
    {
        using var ui = new UiFixture();
        var label = UiFactory.CreateLabel(ui.Root, "Label", "<b>hi</b>", 20f);
        Assert.Equal("hi", label.DisplayText);

        // Switching the flag must redo the text already set; nothing is assigned or stepped before
        // it is read again.
        label.RichText = false;

        Assert.Equal("<b>hi</b>", label.DisplayText);
        // One run that is not bold shows that the markup was not parsed, besides being displayed.
        Assert.False(Assert.Single(label.Runs).Bold);
    }

    private static string Describe(TextRun run) =>
        $"{run.Text}|{(run.Bold ? "b" : "-")}|{(run.Color is { } c ? Hex(c) : "-")}";

    /// <summary>
    /// Rounds before the cast, since a channel stored as a fraction may come back slightly below
    /// its whole number and would be cut to one less. X2 keeps the leading zero, as in 02.
    /// </summary>
    private static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.R * 255f):X2}{(int)MathF.Round(c.G * 255f):X2}{(int)MathF.Round(c.B * 255f):X2}";
}
