/*
 * Describes each icon as a list of flat coloured shapes on a fresh IconPen, which the caller turns
 * into a mesh or picture. Tool chooses among the three tool drawings, and the others are called
 * directly. No state is shared, so each call gives an independent pen. Shapes are listed back to
 * front: many details rely on a later shape covering part of an earlier one, so reordering calls
 * changes the picture.
 */
using System.Numerics;
using Engine.Mathematics;

namespace YardDash.Art.Icons;

/// <summary>
/// The icons as drawings in a unit square (x right, y down). Each one says its thing with a silhouette and one
/// hint of what it clears: the blower's gust with flying leaves, the scythe over grass tufts, the tank's drops.
/// </summary>
public static class IconDrawings
{
    /// <summary>
    /// Throws for a value without a drawing, so a new tool needs a case here as well as its own
    /// method.
    /// </summary>
    public static IconPen Tool(ArtTool tool) => tool switch
    {
        ArtTool.LeafBlower => LeafBlower(),
        ArtTool.Scythe => Scythe(),
        ArtTool.WaterTank => WaterTank(),
        _ => throw new ArgumentOutOfRangeException(nameof(tool), tool, "No icon for this tool."),
    };

    public static IconPen LeafBlower()
    {
        var pen = new IconPen();
        var gust = ArtPalette.Air;
        // The gust runs left from x 0.3 to 0.08. The sine peaks near t 0.52 and is almost back to
        // zero at t 1, so the streak makes a single arch; subtracting it lifts the arch, as y
        // points down.
        pen.Band(t => new Vector2(0.3f - t * 0.22f, 0.3f - MathF.Sin(t * 3f) * 0.06f), _ => 0.035f, gust, 8);
        pen.Band(t => new Vector2(0.3f - t * 0.2f, 0.42f - MathF.Sin(t * 3f) * 0.05f), _ => 0.035f, gust, 8);
        pen.Ellipse(new Vector2(0.12f, 0.52f), new Vector2(0.075f, 0.04f), -30f, ArtPalette.LeafOrange);
        pen.Ellipse(new Vector2(0.2f, 0.16f), new Vector2(0.065f, 0.035f), 25f, ArtPalette.LeafRed);
        // The tube starts inside the area of the body box drawn further down, which hides its
        // inner end.
        pen.Line(new Vector2(0.62f, 0.5f), new Vector2(0.3f, 0.34f), 0.11f, ArtPalette.BlowerDark);
        pen.Box(new Vector2(0.31f, 0.345f), new Vector2(0.05f, 0.16f), -63f, ArtPalette.BlowerBody, 0.02f);
        pen.Line(new Vector2(0.56f, 0.4f), new Vector2(0.82f, 0.36f), 0.06f, ArtPalette.BlowerDark);
        pen.Box(new Vector2(0.68f, 0.6f), new Vector2(0.38f, 0.32f), -12f, ArtPalette.BlowerBody, 0.1f);
        // The dark circle on top leaves an orange ring 0.055 wide.
        pen.Circle(new Vector2(0.7f, 0.6f), 0.1f, ArtPalette.LeafOrange);
        pen.Circle(new Vector2(0.7f, 0.6f), 0.045f, ArtPalette.BlowerDark);
        return pen;
    }

    public static IconPen Scythe()
    {
        var pen = new IconPen();
        var grass = ArtPalette.TallGrassDark;
        // The tufts share a base at y 0.94 and come first, so the handle passes in front of them.
        pen.Polygon(grass, new(0.08f, 0.94f), new(0.16f, 0.66f), new(0.22f, 0.94f));
        pen.Polygon(ArtPalette.TallGrassLight, new(0.18f, 0.94f), new(0.3f, 0.6f), new(0.34f, 0.94f));
        pen.Polygon(grass, new(0.3f, 0.94f), new(0.44f, 0.72f), new(0.44f, 0.94f));
        pen.Line(new Vector2(0.34f, 0.9f), new Vector2(0.7f, 0.12f), 0.075f, ArtPalette.Wood);
        pen.Line(new Vector2(0.44f, 0.6f), new Vector2(0.58f, 0.66f), 0.06f, ArtPalette.WoodDark);
        // The blade starts exactly at the handle's top end (0.7, 0.12) and curves down to (0.12,
        // 0.32), while its width tapers from 0.135 to 0.015. Move the handle's end and this start
        // must move too.
        pen.Band(t => new Vector2(0.7f - t * 0.58f, 0.12f + t * t * 0.2f), t => 0.12f * (1f - t) + 0.015f, ArtPalette.Metal, 12);
        pen.Band(t => new Vector2(0.68f - t * 0.52f, 0.13f + t * t * 0.19f), _ => 0.025f, Color.White, 10);
        // Drawn last to cover the joint where blade and handle meet.
        pen.Box(new Vector2(0.69f, 0.14f), new Vector2(0.1f, 0.08f), 25f, ArtPalette.BlowerDark, 0.02f);
        return pen;
    }

    public static IconPen WaterTank()
    {
        var pen = new IconPen();
        pen.Drop(new Vector2(0.86f, 0.44f), 0.045f, ArtPalette.Water);
        pen.Drop(new Vector2(0.92f, 0.28f), 0.035f, ArtPalette.Water);
        pen.Drop(new Vector2(0.78f, 0.24f), 0.04f, ArtPalette.Water);
        // The hose begins inside the tank's outline, which is drawn later and hides that end. The
        // next line starts at this one's end point, so the two form an unbroken corner leading up
        // to the gun.
        pen.Line(new Vector2(0.46f, 0.78f), new Vector2(0.66f, 0.8f), 0.05f, ArtPalette.BlowerDark);
        pen.Line(new Vector2(0.66f, 0.8f), new Vector2(0.66f, 0.64f), 0.05f, ArtPalette.BlowerDark);
        pen.Box(new Vector2(0.72f, 0.58f), new Vector2(0.24f, 0.09f), -25f, ArtPalette.BlowerDark, 0.03f);
        pen.Box(new Vector2(0.36f, 0.56f), new Vector2(0.4f, 0.62f), 0f, ArtPalette.TankBody, 0.15f);
        // The cap's lower edge at y 0.255 just overlaps the tank's top at 0.25, so no gap shows
        // between them.
        pen.Box(new Vector2(0.36f, 0.21f), new Vector2(0.18f, 0.09f), 0f, ArtPalette.TankCap, 0.03f);
        pen.Box(new Vector2(0.36f, 0.6f), new Vector2(0.4f, 0.07f), 0f, ArtPalette.TankCap);
        // Comes after the band because the two overlap slightly, between y 0.565 and 0.58, and the
        // highlight should stay whole.
        pen.Box(new Vector2(0.25f, 0.45f), new Vector2(0.06f, 0.26f), 0f, ArtPalette.WaterLight, 0.03f);
        return pen;
    }

    public static IconPen Coin()
    {
        var pen = new IconPen();
        pen.Circle(new Vector2(0.5f), 0.48f, ArtPalette.CoinEdge, 48);
        // The face sits 0.03 higher than the rim disc, so the rim shows 0.08 at the bottom but
        // only 0.02 at the top, which gives the coin its thickness.
        pen.Circle(new Vector2(0.5f, 0.47f), 0.43f, ArtPalette.Coin, 48);
        // Paired with the next circle, this leaves an inner ring 0.04 wide.
        pen.Circle(new Vector2(0.5f, 0.47f), 0.31f, ArtPalette.CoinEdge, 40);
        pen.Circle(new Vector2(0.5f, 0.47f), 0.27f, ArtPalette.Coin, 40);
        pen.Star(new Vector2(0.5f, 0.48f), 0.19f, 0.085f, ArtPalette.CoinLight);
        pen.Ellipse(new Vector2(0.32f, 0.26f), new Vector2(0.09f, 0.045f), -40f, Color.White.WithAlpha(0.6f));
        return pen;
    }

    /// <summary>A hand pointing up with its index finger, for the tap tutorial.</summary>
    public static IconPen Hand()
    {
        var pen = new IconPen();
        var skin = ArtPalette.Skin;
        // The sleeve goes first so the palm overlaps its upper edge.
        pen.Box(new Vector2(0.58f, 0.93f), new Vector2(0.34f, 0.12f), 0f, ArtPalette.Shirt, 0.03f);
        pen.Line(new Vector2(0.36f, 0.74f), new Vector2(0.24f, 0.56f), 0.13f, skin);
        pen.Box(new Vector2(0.56f, 0.7f), new Vector2(0.4f, 0.34f), 0f, skin, 0.13f);
        pen.Line(new Vector2(0.44f, 0.56f), new Vector2(0.44f, 0.1f), 0.14f, skin);
        // The three folded fingers are short stubs that rise slightly above the palm's top edge at
        // y 0.53 and get thinner toward the right. They share the palm's colour, so hand and
        // fingers read as one silhouette.
        pen.Line(new Vector2(0.56f, 0.5f), new Vector2(0.58f, 0.58f), 0.13f, skin);
        pen.Line(new Vector2(0.66f, 0.52f), new Vector2(0.68f, 0.6f), 0.12f, skin);
        pen.Line(new Vector2(0.75f, 0.56f), new Vector2(0.76f, 0.63f), 0.11f, skin);
        pen.Ellipse(new Vector2(0.44f, 0.11f), new Vector2(0.04f, 0.03f), 0f, ArtPalette.Cheek);
        return pen;
    }

    /// <summary>The "right tool" emote: a white tick on a green disc.</summary>
    public static IconPen Check()
    {
        var pen = new IconPen();
        pen.Circle(new Vector2(0.5f), 0.46f, ArtPalette.Check, 40);
        // Both strokes share the point (0.44, 0.68), which closes the tick's corner; move it in
        // both. The far ends stay within 0.3 of the centre, well inside the disc's 0.46 radius.
        pen.Line(new Vector2(0.28f, 0.52f), new Vector2(0.44f, 0.68f), 0.13f, Color.White);
        pen.Line(new Vector2(0.44f, 0.68f), new Vector2(0.74f, 0.32f), 0.13f, Color.White);
        return pen;
    }
}
