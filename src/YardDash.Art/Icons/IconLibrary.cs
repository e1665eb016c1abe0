using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace YardDash.Art.Icons;

/// <summary>
/// The sprites and icon meshes of the game, painted on first use and kept: tool icons at any size, the tool
/// bar's round buttons, the coin, the tutorial hand, the rounded panel, and flat icon meshes for the sign boards.
/// </summary>
public sealed class IconLibrary
{
    /// <summary>The outline around icon sprites, as a share of the sprite's size.</summary>
    public const float OutlineShare = 0.028f;

    private readonly Dictionary<(string Name, int Size), Sprite> _sprites = [];
    private readonly Dictionary<string, Mesh> _meshes = [];

    public Sprite ToolIcon(ArtTool tool, int size = 128) => Painted(tool.ToString(), size, () => IconDrawings.Tool(tool));

    public Sprite Coin(int size = 96) => Painted("Coin", size, IconDrawings.Coin, outline: false);

    public Sprite TutorialHand(int size = 160) => Painted("Hand", size, IconDrawings.Hand);

    public Sprite Check(int size = 96) => Painted("Check", size, IconDrawings.Check);

    /// <summary>A round tool-bar button: bright with a warm ring when selected, cool grey when not.</summary>
    public Sprite ToolButton(bool active, int size = 160) => Cached(active ? "ButtonActive" : "ButtonInactive", size, () => active
        ? SpriteGenerator.Circle("ToolButtonActive", size, ArtPalette.UiButtonActive, ArtPalette.UiButtonActiveRing, size * 0.06f, ArtPalette.UiButtonActiveBottom)
        : SpriteGenerator.Circle("ToolButtonInactive", size, ArtPalette.UiButtonInactive, ArtPalette.UiButtonInactiveRing, size * 0.04f, ArtPalette.UiButtonInactiveBottom));

    /// <summary>A cream panel with rounded corners; nine-sliced, so one small sprite stretches to any card.</summary>
    public Sprite Panel(int size = 128) => Cached("Panel", size, () =>
        SpriteGenerator.RoundedRectangle("Panel", size, size, size * 0.31f, ArtPalette.UiPanelFill, ArtPalette.UiPanelEdge, size * 0.04f, ArtPalette.UiPanelBottom));

    /// <summary>The tool's icon as a flat mesh (unit square, facing -Z) for signs in the scene.</summary>
    public Mesh ToolIconMesh(ArtTool tool) => Meshed(tool + "Icon", () => IconDrawings.Tool(tool));

    public Mesh CheckMesh() => Meshed("CheckIcon", IconDrawings.Check);

    private Sprite Painted(string name, int size, Func<IconPen> draw, bool outline = true) => Cached(name, size, () =>
        IconRasterizer.Rasterize(name, draw().Shapes, size, outline ? ArtPalette.Ink : null, outline ? MathF.Max(1.5f, size * OutlineShare) : 0f));

    private Sprite Cached(string name, int size, Func<Sprite> make)
    {
        if (!_sprites.TryGetValue((name, size), out var sprite))
        {
            sprite = make();
            _sprites[(name, size)] = sprite;
        }

        return sprite;
    }

    private Mesh Meshed(string name, Func<IconPen> draw)
    {
        if (!_meshes.TryGetValue(name, out var mesh))
        {
            mesh = IconMesher.Build(name, draw().Shapes, ArtPalette.Ink, OutlineShare);
            _meshes[name] = mesh;
        }

        return mesh;
    }

    internal static Color Ink => ArtPalette.Ink;
}
