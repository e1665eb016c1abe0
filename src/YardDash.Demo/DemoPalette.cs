/*
 * Holds the named colours that the scene builder and the UI read, parsed once from hex strings
 * when the class is initialised. Some of the values are repeated as literals elsewhere, so a
 * change here does not reach every place that shows the colour.
 */
using Engine.Mathematics;

namespace YardDash.Demo;

/// <summary>The yard's colours.</summary>
internal static class DemoPalette
{
    public static readonly Color Grass = Color.FromHex("#5DBB3F");
    public static readonly Color Sand = Color.FromHex("#E8D3A2");
    public static readonly Color Divider = Color.FromHex("#C8B48C");
    /// <summary>
    /// The three leaf colours also appear as hex literals in the gradient of DemoEffects.Leaves,
    /// and LeafA in the hint text of DemoUi. Change them together to keep the pile, the swirl and
    /// the text matching.
    /// </summary>
    public static readonly Color LeafA = Color.FromHex("#E8762B");
    public static readonly Color LeafB = Color.FromHex("#D94F2B");
    public static readonly Color LeafC = Color.FromHex("#F2A93B");
    public static readonly Color Mud = Color.FromHex("#7A4E2D");
    public static readonly Color MudWet = Color.FromHex("#5A3820");
    /// <summary>
    /// The hint text of DemoUi repeats this value for the word "grass", and that of Trunk for
    /// "mud".
    /// </summary>
    public static readonly Color TallGrassDark = Color.FromHex("#3E9B32");
    public static readonly Color TallGrassLight = Color.FromHex("#7BD352");
    public static readonly Color Trunk = Color.FromHex("#8A5A36");
    public static readonly Color Canopy = Color.FromHex("#3FA34D");
    public static readonly Color CanopyLight = Color.FromHex("#62C25A");
    public static readonly Color Skin = Color.FromHex("#F4C8A0");
    public static readonly Color PlayerBlue = Color.FromHex("#2F6FE4");
    public static readonly Color BotRed = Color.FromHex("#E4453A");
    public static readonly Color Shoe = Color.FromHex("#3B3B48");
    public static readonly Color Eye = Color.FromHex("#2A2A33");
    public static readonly Color Stone = Color.FromHex("#B9B4AA");
    public static readonly Color Flower = Color.FromHex("#FFD84A");
    public static readonly Color Probe = Color.FromHex("#F3EFE6");

    public static readonly Color UiPanelFill = Color.FromHex("#FFFDF6");
    public static readonly Color UiPanelEdge = Color.FromHex("#E0D2B0");
    public static readonly Color UiInk = Color.FromHex("#3A3350");
    public static readonly Color UiButtonTop = Color.FromHex("#6BD66A");
    public static readonly Color UiButtonBottom = Color.FromHex("#3FAE45");
    public static readonly Color UiButtonEdge = Color.FromHex("#2E8A36");
    public static readonly Color UiCoin = Color.FromHex("#FFC93C");
    public static readonly Color UiCoinEdge = Color.FromHex("#E09A1A");
}
