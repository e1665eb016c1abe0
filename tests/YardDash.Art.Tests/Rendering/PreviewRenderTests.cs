/*
 * Judges one finished frame by counting pixels near known screen points. PreviewWindowFixture
 * supplies the pixels and the points; Count and the colour predicates turn them into numbers that
 * are compared with generous thresholds. The tests only read the fixture, so their order does not
 * matter.
 */
using System.Numerics;
using YardDash.Art.Tests.Support;

namespace YardDash.Art.Tests.Rendering;

/// <summary>The preview frame reads at a glance: who is who by colour, the obstacles in their colours, the sign's icon.</summary>
[Collection(PreviewCollection.Name)]
public sealed class PreviewRenderTests(PreviewWindowFixture preview)
{
    /// <summary>
    /// Compares channels with each other as well as with a floor, so shading is tolerated but grey
    /// or white is not: (60, 110, 200) passes, (200, 200, 200) fails.
    /// </summary>
    private static bool IsBlue((byte R, byte G, byte B) c) => c.B > 150 && c.B > c.R + 70 && c.B > c.G + 30;

    private static bool IsRed((byte R, byte G, byte B) c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 80;

    /// <summary>Near one of the three leaf colours: warm, red over green over blue, saturated.</summary>
    private static bool IsLeaf((byte R, byte G, byte B) c) => c.R > 150 && c.R > c.G + 40 && c.G > c.B + 5 && c.B < 110;

    /// <summary>
    /// Overlaps with the leaf range: (160, 110, 60) passes both, so it is the sampled place that
    /// tells mud from leaves.
    /// </summary>
    private static bool IsMud((byte R, byte G, byte B) c) => c.R is > 40 and < 170 && c.R > c.G + 15 && c.G > c.B && c.B < 90;

    [Fact]
    public void Frame_HasTheWindowSize_AndDrawsThePreviewsMeshes()
    {
        Assert.Equal(1280, preview.Width);
        Assert.Equal(720, preview.Height);
        Assert.True(preview.MeshesDrawn > 100, $"only {preview.MeshesDrawn} meshes drawn");
    }

    [Fact]
    public void PlayersCap_IsBlue_AndTheBotsCap_IsRed()
    {
        // Radius 10 gives a 21 by 21 square, hence the 441 in the messages; 150 is about a third
        // of it.
        var blue = Count(preview.PlayerCap, 10, IsBlue);
        var red = Count(preview.BotCap, 10, IsRed);

        Assert.True(blue > 150, $"only {blue} of 441 pixels around the player's cap at {preview.PlayerCap} are blue");
        Assert.True(red > 150, $"only {red} of 441 pixels around the bot's cap at {preview.BotCap} are red");
        Assert.True(Count(preview.PlayerCap, 10, IsRed) < 10, "the player must not read as the bot's colour");
    }

    [Fact]
    public void LeafPile_ShowsThePaletteOranges_AndTheMudItsBrown()
    {
        // Radius 40 covers 81 * 81 = 6561 pixels and radius 30 covers 3721, so 300 hits are a
        // small share and leave room for shadow and background.
        var leaves = Count(preview.LeafPile, 40, IsLeaf);
        var mud = Count(preview.MudHeap, 30, IsMud);

        Assert.True(leaves > 300, $"only {leaves} leaf-coloured pixels around the pile at {preview.LeafPile}");
        Assert.True(mud > 300, $"only {mud} mud-brown pixels around the heap at {preview.MudHeap}");
    }

    [Fact]
    public void SignBoard_ShowsItsIcon_InMoreThanTheBoardsCream()
    {
        // Stays at 80% of the half height to keep within the icon, but samples at least four
        // pixels each way when the sign is tiny.
        var r = (int)MathF.Max(4f, preview.SignHalfSize * 0.8f);
        var colours = new HashSet<(int, int, int)>();
        var dark = 0;
        for (var y = -r; y <= r; y++)
        {
            for (var x = -r; x <= r; x++)
            {
                var c = At(preview.SignIcon + new Vector2(x, y));
                // Integer division leaves eight levels per channel, so near shades fall together:
                // 200 and 215 both become 6.
                colours.Add((c.R / 32, c.G / 32, c.B / 32));
                dark += c.R + c.G + c.B < 250 ? 1 : 0;
            }
        }

        Assert.True(preview.SignHalfSize > 10f, $"the sign's icon is only {preview.SignHalfSize} px tall from the camera");
        Assert.True(colours.Count >= 6, $"the icon shows only {colours.Count} colour groups");
        Assert.True(dark > 10, "the icon's dark outline should show on the cream board");
    }

    /// <summary>
    /// Truncates to whole pixels and clamps to the frame, so a point outside it reads the nearest
    /// border pixel instead of throwing.
    /// </summary>
    private (byte R, byte G, byte B) At(Vector2 p) =>
        preview.Pixels[Math.Clamp((int)p.X, 0, preview.Width - 1), Math.Clamp((int)p.Y, 0, preview.Height - 1)];

    private int Count(Vector2 centre, int radius, Func<(byte R, byte G, byte B), bool> match)
    {
        var count = 0;
        for (var y = -radius; y <= radius; y++)
        {
            for (var x = -radius; x <= radius; x++)
                count += match(At(centre + new Vector2(x, y))) ? 1 : 0;
        }

        return count;
    }
}
