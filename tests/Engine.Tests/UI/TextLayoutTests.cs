/*
 * Checks where a label's text runs land, how lines break and styles split them, and how the layout
 * follows the canvas scale and the measurer. Each test creates a label under the fixture's root
 * and reads Layout, or asks for screen runs in pixels. Expected numbers rest on the headless
 * measurer's fixed character widths, so they do not depend on a real font. Y points up, so a run's
 * TopLeft.Y is its highest edge.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests : IDisposable
{
    // The headless measurer: 0.5 font sizes per character (0.55 bold), lines 1.2 font sizes apart.
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(TextAlignment.UpperLeft, -200f, 50f)]
    [InlineData(TextAlignment.MiddleCenter, -50f, 12f)]
    [InlineData(TextAlignment.LowerRight, 100f, -26f)]
    public void OneLine_IsAlignedInTheRect(TextAlignment alignment, float left, float top)
    {
        // 400×100 rect centred on its pivot; "abcdefghij" at size 20 is 100 wide and 24 high.
        var label = UiFactory.CreateLabel(_ui.Root, "Label", "abcdefghij", 20f, new Vector2(400f, 100f), alignment: alignment);

        var run = Assert.Single(label.Layout.Runs);

        // The rect spans -200 to 200 and -50 to 50. Lower right therefore puts the left edge at
        // 200 - 100 = 100 and the top at -50 + 24 = -26.
        Assert.Equal(new Vector2(left, top), run.TopLeft);
        Assert.Equal(100f, run.Width);
    }

    [Fact]
    public void LineBreaksAndWrapping_StartNewLines_AndStylesSplitIntoRunsOnTheirLine()
    {
        // Size 20: 10 units per character; the rect is 120 wide, 12 characters.
        var label = UiFactory.CreateLabel(_ui.Root, "Label", "one <b>two</b>\nthree four five", 20f, new Vector2(120f, 200f), alignment: TextAlignment.UpperLeft);
        label.WordWrap = true;

        var layout = label.Layout;

        Assert.Equal(3, layout.LineCount);
        // The second source line is 15 characters, 150 wide, so it breaks after "three four ". The
        // space at the break stays in the run's text although only 10 visible characters fit the
        // count.
        Assert.Equal(["one |0", "two|0", "three four |1", "five|2"], layout.Runs.Select(r => $"{r.Text}|{r.Line}"));
        Assert.True(layout.Runs[1].Bold);
        // "one " is four characters of 10 units, so the space before the bold run counts towards
        // its position.
        Assert.Equal(40f, layout.Runs[1].TopLeft.X - layout.Runs[0].TopLeft.X);
        Assert.Equal(24f, layout.Runs[0].TopLeft.Y - layout.Runs[2].TopLeft.Y);
    }

    [Fact]
    public void AWrappedCentredLine_IsCentredWithoutTheSpaceWhereItBreaks()
    {
        // 10 units per character, rect 100 wide: "aaaa " breaks before "bbbbbbbb"; "aaaa" is 40 wide.
        var label = UiFactory.CreateLabel(_ui.Root, "Label", "aaaa bbbbbbbb", 20f, new Vector2(100f, 100f), alignment: TextAlignment.UpperCenter);
        label.WordWrap = true;

        var first = label.Layout.Runs[0];

        Assert.Equal("aaaa ", first.Text);
        // Half of 40 to the left of the centre; counting the trailing space would give -25.
        Assert.Equal(-20f, first.TopLeft.X);
    }

    [Fact]
    public void ScreenRuns_AreInPixels_WithTheMarkupColourAndTheCanvasScale()
    {
        // A canvas at 1280×720 has a scale of 2/3, unlike the shared fixture, whose scale of 1
        // would hide a missing conversion.
        using var small = new UiFixture(1280, 720);
        var label = UiFactory.CreateLabel(small.Root, "Label", "a<color=#00FF00>b</color>", 30f, new Vector2(300f, 60f), alignment: TextAlignment.UpperLeft);
        label.Color = new Color(1f, 0f, 0f, 0.5f);
        var runs = new List<ScreenTextRun>();

        label.GetScreenRuns(runs);

        Assert.Equal(2, runs.Count);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), runs[0].Color);
        // The markup replaces red, green and blue, while the label's alpha of 0.5 still applies.
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), runs[1].Color);
        // 30 × 2/3 = 20 pixels.
        Assert.Equal(20f, runs[0].PixelSize, 3);
        // The rect's top-left corner: centre (640, 360) minus half of 300×60 scaled by 2/3.
        Assert.Equal(540f, runs[0].TopLeft.X, 2);
        Assert.Equal(380f, runs[0].TopLeft.Y, 2);
    }

    [Fact]
    public void ReplacingTheMeasurer_LaysTheTextOutAgain()
    {
        var label = UiFactory.CreateLabel(_ui.Root, "Label", "abcd", 10f, new Vector2(400f, 100f));
        // Reading the layout first, 4 × 0.5 × 10 = 20, makes sure one exists before the measurer
        // changes.
        Assert.Equal(20f, label.Layout.Size.X);

        UiRoot.For(_ui.World).TextMeasurer = new FixedWidthMeasurer(3f);

        // Four characters of 3 units each; the height of 10 below is the new measurer's line
        // height, which equals the font size.
        Assert.Equal(12f, label.Layout.Size.X);
        Assert.Equal(new Vector2(12f, 10f), label.PreferredSize);
    }

    private sealed class FixedWidthMeasurer(float perCharacter) : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * perCharacter;

        public float LineHeight(float fontSize) => fontSize;
    }
}
