/*
 * Holds the art's colours as shared static values, each parsed once from a hex string when the
 * type initialises. Character building reads them directly for parts that look the same on every
 * racer, while CharacterLook takes its outfit and hair colours from here and passes them on.
 * Static initialisers run from top to bottom, so the Leaves and Confetti arrays must stay below
 * the colours they copy; placed above, they would pick up default values. Several entries repeat a
 * hex value under another name, and these are independent: editing one leaves its twin unchanged.
 */
using Engine.Mathematics;

namespace YardDash.Art;

/// <summary>The yard's colours: bright, soft and toy-like, saturated but never neon.</summary>
public static class ArtPalette
{
    /// <summary>
    /// The digits are red, green and blue pairs: 5D, BB, 3F gives 93, 187, 63 out of 255.
    /// </summary>
    public static readonly Color Grass = Color.FromHex("#5DBB3F");
    /// <summary>
    /// Lower than Grass in all three channels: 79, 168, 53 against 93, 187, 63.
    /// </summary>
    public static readonly Color GrassDark = Color.FromHex("#4FA835");
    public static readonly Color Sand = Color.FromHex("#E8D3A2");
    public static readonly Color SandEdge = Color.FromHex("#D6BC84");
    public static readonly Color Divider = Color.FromHex("#F4EEDC");
    public static readonly Color DividerBase = Color.FromHex("#C8B48C");

    /// <summary>
    /// Leaves copies these three, giving index 0 orange, 1 red and 2 gold; reordering that array
    /// changes the cycle, reordering these lines does not.
    /// </summary>
    public static readonly Color LeafOrange = Color.FromHex("#E8762B");
    public static readonly Color LeafRed = Color.FromHex("#D94F2B");
    public static readonly Color LeafGold = Color.FromHex("#F2A93B");

    public static readonly Color Mud = Color.FromHex("#7A4E2D");
    public static readonly Color MudWet = Color.FromHex("#4E3019");

    public static readonly Color TallGrassDark = Color.FromHex("#3E9B32");
    public static readonly Color TallGrassLight = Color.FromHex("#7BD352");

    public static readonly Color SkyHorizon = Color.FromHex("#8FD3FF");
    public static readonly Color SkyTop = Color.FromHex("#3A8EE6");

    /// <summary>
    /// Covers the head, nose, ears, arms and hands. The arm mesh is baked under one key for every
    /// look, so a skin colour per racer would also need that key to vary.
    /// </summary>
    public static readonly Color Skin = Color.FromHex("#F6C9A0");
    public static readonly Color Cheek = Color.FromHex("#F29A8A");
    /// <summary>
    /// Also colours the mouth, a thin box baked into the head mesh.
    /// </summary>
    public static readonly Color Eye = Color.FromHex("#2A2A33");
    public static readonly Color Shoe = Color.FromHex("#3B3B48");
    /// <summary>
    /// Besides the shirt itself, this colours the sleeves and the button on top of the cap.
    /// </summary>
    public static readonly Color Shirt = Color.FromHex("#FFF6E4");
    /// <summary>
    /// Becomes the player look's outfit, so it colours overalls and cap and enters the torso, head
    /// and leg mesh keys; looks with different outfits therefore bake separate meshes.
    /// </summary>
    public static readonly Color PlayerBlue = Color.FromHex("#2F6FE4");
    public static readonly Color PlayerHair = Color.FromHex("#6B4226");
    public static readonly Color BotRed = Color.FromHex("#E4453A");
    public static readonly Color BotHair = Color.FromHex("#2F2A28");

    public static readonly Color BlowerBody = Color.FromHex("#FFB020");
    public static readonly Color BlowerDark = Color.FromHex("#3F4458");
    public static readonly Color TankBody = Color.FromHex("#3FB6F0");
    public static readonly Color TankCap = Color.FromHex("#F4F7FA");
    public static readonly Color Metal = Color.FromHex("#CDD6DE");
    public static readonly Color Wood = Color.FromHex("#A8703F");
    public static readonly Color WoodDark = Color.FromHex("#7E5130");

    public static readonly Color Trunk = Color.FromHex("#8A5A36");
    public static readonly Color Canopy = Color.FromHex("#3FA34D");
    public static readonly Color CanopyLight = Color.FromHex("#62C25A");
    public static readonly Color Fence = Color.FromHex("#FFF3DC");
    public static readonly Color Stone = Color.FromHex("#B9B4AA");
    public static readonly Color FlowerYellow = Color.FromHex("#FFD84A");
    public static readonly Color FlowerPink = Color.FromHex("#FF7FB0");
    public static readonly Color FlowerWhite = Color.FromHex("#FFFFFF");
    public static readonly Color FlowerViolet = Color.FromHex("#A77BEA");
    public static readonly Color Soil = Color.FromHex("#8B5E3C");
    public static readonly Color ToyRed = Color.FromHex("#F0524A");
    /// <summary>
    /// Also the two buttons on each racer's overalls, so a change here reaches further than toys
    /// and confetti.
    /// </summary>
    public static readonly Color ToyYellow = Color.FromHex("#FFCF3A");
    public static readonly Color ToyBlue = Color.FromHex("#4C8DF0");
    public static readonly Color ToyGreen = Color.FromHex("#5BD08A");

    /// <summary>
    /// Same value as ToyRed but set separately, so the two can drift apart if only one is edited.
    /// </summary>
    public static readonly Color ArchRed = Color.FromHex("#F0524A");
    public static readonly Color ArchWhite = Color.FromHex("#FFFFFF");
    public static readonly Color PodiumGold = Color.FromHex("#FFC93C");
    public static readonly Color PodiumSide = Color.FromHex("#F4EEDC");

    public static readonly Color Ink = Color.FromHex("#3A3350");
    public static readonly Color Board = Color.FromHex("#FFF6E4");
    public static readonly Color BoardEdge = Color.FromHex("#C98A4B");
    /// <summary>
    /// Matches PodiumGold; change both to keep the two golds identical.
    /// </summary>
    public static readonly Color Coin = Color.FromHex("#FFC93C");
    public static readonly Color CoinEdge = Color.FromHex("#E09A1A");
    public static readonly Color CoinLight = Color.FromHex("#FFE58A");
    public static readonly Color Check = Color.FromHex("#3FBF55");
    public static readonly Color Star = Color.FromHex("#FFD84A");
    public static readonly Color Air = Color.FromHex("#BFE3FF");
    public static readonly Color Water = Color.FromHex("#4AA8F0");
    public static readonly Color WaterLight = Color.FromHex("#BDE8FF");
    public static readonly Color Dust = Color.FromHex("#F3E6C4");
    public static readonly Color Spotlight = Color.FromHex("#FFF4C8");

    public static readonly Color UiPanelFill = Color.FromHex("#FFFDF6");
    public static readonly Color UiPanelEdge = Color.FromHex("#E0D2B0");
    public static readonly Color UiPanelBottom = Color.FromHex("#F4EEDC");
    public static readonly Color UiButtonActive = Color.FromHex("#FFFFFF");
    public static readonly Color UiButtonActiveBottom = Color.FromHex("#FFF1C2");
    public static readonly Color UiButtonActiveRing = Color.FromHex("#FFB020");
    public static readonly Color UiButtonInactive = Color.FromHex("#E4ECF4");
    public static readonly Color UiButtonInactiveBottom = Color.FromHex("#C3D0DE");
    public static readonly Color UiButtonInactiveRing = Color.FromHex("#8796AA");

    /// <summary>The three leaf colours, in the order piles cycle through them.</summary>
    public static readonly Color[] Leaves = [LeafOrange, LeafRed, LeafGold];

    /// <summary>Confetti colours.</summary>
    public static readonly Color[] Confetti = [ToyRed, ToyYellow, ToyBlue, ToyGreen, FlowerPink];
}
