/*
 * Builds a HUD on the headless canvas, so that tests can open it for a chosen tool, click tool
 * buttons and look up what each should show. The constructor registers the tools and the panel's
 * template. OpenPanel must come before Panel, Bar or the button helpers are relied on, since they
 * reach into the opened view. Tool ids tie the parts together: they name the sprites and find the
 * buttons.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Zel.Navigation.Managers;
using YardDash.Game.Model;
using YardDash.Game.Ui;

namespace YardDash.Game.Tests.Support;

/// <summary>
/// A <see cref="PlayerDataScene"/> with the three tools registered in the game's order (leaf blower,
/// scythe, water tank; ids equal kinds), a panel manager whose in-game panel is built from a template like the
/// game's, and a stand-in for the level being played. The tool bar sits at the bottom centre: buttons of 120 px
/// 20 px apart, so their centres are 140 px apart.
/// </summary>
public sealed class HudScene : PlayerDataScene
{
    /// <summary>
    /// With a fade duration of 0 a change of button state does not spread its colour over several
    /// frames.
    /// </summary>
    public static readonly ButtonColors ToolButtonColors =
        new(Color.White, new Color(0.9f, 0.95f, 1f), new Color(0.7f, 0.7f, 0.7f), new Color(0.5f, 0.5f, 0.5f), FadeDuration: 0f);


    public HudScene()
    {
        World.BeginConstruction();
        var tools = new GameObject(World, "Tools");
        Assets = tools.AddComponent<AssetController>();
        // The order matters to callers that address buttons by position: the render tests take
        // index 0 as the leaf blower, 1 as the scythe and 2 as the water tank.
        Assets.SetTools([Data(ToolTypes.LeafBlower), Data(ToolTypes.Scythe), Data(ToolTypes.WaterTank)]);
        Panels = UiFactory.CreateStretched(Root, "Panels").GameObject.AddComponent<PanelManager>();
        Panels.RegisterView(GameContentTypes.InGamePanel, new Template(GameContentTypes.InGamePanel, BuildPanel));
        World.EndConstruction();
        Step();
    }

    public AssetController Assets { get; }

    public PanelManager Panels { get; }

    public FakeLevel Level { get; } = new();

    public InGamePanel Panel => (InGamePanel)Panels.GetPanelView(GameContentTypes.InGamePanel)!;

    public ActionBar Bar => Panel.ActionBar!;

    public static readonly Color ActiveColor = new(1f, 0.78f, 0.24f);
    public static readonly Color InactiveColor = new(0.6f, 0.65f, 0.7f);

    /// <summary>Sprites by name: "Icon0", "Active1", "Inactive2" …, for tool ids 0, 1, 2; active ones yellow, inactive ones grey, icons white.</summary>
    public Dictionary<string, Sprite> Sprites { get; } = [];

    /// <summary>
    /// Throws unless exactly one button carries the id, so a missing or doubled button fails the
    /// test here.
    /// </summary>
    public ToolButton ButtonOf(ToolTypes tool) => Bar.ToolButtons.Single(b => b.Id == (int)tool);

    /// <summary>
    /// Canvas units are screen pixels, so this centre can go straight to the pointer.
    /// </summary>
    public Vector2 CentreOf(ToolTypes tool) => ButtonOf(tool).GetComponent<RectTransform>()!.WorldRect.Center;

    public void OpenPanel(ToolTypes firstTool)
    {
        // Set before the panel opens, so that the level already names the tool while the panel is
        // being opened.
        Level.FirstToolToUse = firstTool;
        Panels.Open(GameContentTypes.InGamePanel);
        Step();
    }

    /// <summary>
    /// Takes three frames: one to move the pointer there, one for the press and one for the
    /// release.
    /// </summary>
    public void Click(ToolTypes tool)
    {
        var centre = CentreOf(tool);
        Press(centre.X, centre.Y);
        Release();
    }

    private ToolDataObject Data(ToolTypes kind)
    {
        var id = (int)kind;
        return new ToolDataObject { Tool = new FakeTool(kind, id), Icon = Sprite($"Icon{id}"), ActiveSprite = Sprite($"Active{id}"), InActiveSprite = Sprite($"Inactive{id}") };
    }

    private Sprite Sprite(string name)
    {
        // The comparison is case-sensitive and looks at the start of the name, so "Inactive1" does
        // not match "Active" and the order of the two checks is free.
        var color = name.StartsWith("Active", StringComparison.Ordinal) ? ActiveColor
            : name.StartsWith("Inactive", StringComparison.Ordinal) ? InactiveColor
            : Color.White;
        byte Byte(float v) => (byte)MathF.Round(v * 255f);
        // One opaque pixel gives the sprite a single colour at any size. The active colour, for
        // example, becomes (255, 199, 61) after rounding.
        return Sprites[name] = Engine.UI.Sprite.FromPixels(name, 1, 1, [Byte(color.R), Byte(color.G), Byte(color.B), 255]);
    }

    private void BuildPanel(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        var panel = root.AddComponent<InGamePanel>();
        panel.CurrentLevel = () => Level;
        panel.LevelText = UiFactory.CreateLabel(root.Transform, "LevelText", "", 64f, new Vector2(600f, 80f), new Vector2(0f, 300f));
        // Three buttons and two gaps need 3 × 120 + 2 × 20 = 400 px, which fits the 440 px bar.
        var bar = UiFactory.CreateElement(root.Transform, "ActionBar", new Vector2(440f, 120f), new Vector2(0f, -250f));
        var content = UiFactory.CreateStretched(bar, "Content");
        var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        panel.ActionBar = bar.GameObject.AddComponent<ActionBar>();
        panel.ActionBar.Content = content;
        panel.ActionBar.ToolButtonPrefab = new Template("ToolButton", BuildToolButton);
    }

    private static void BuildToolButton(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(120f, 120f);
        var background = root.AddComponent<Image>();
        var button = root.AddComponent<Button>();
        button.PressedScale = 0.9f;
        button.Colors = ToolButtonColors;
        var toolButton = root.AddComponent<ToolButton>();
        toolButton.Image = background;
        toolButton.ToolImage = UiFactory.CreateImage(root.Transform, "Icon", Color.White, new Vector2(80f, 80f));
        // The icon covers the button's centre, where Click presses, so it must let the pointer
        // through to the button.
        toolButton.ToolImage.RaycastTarget = false;
        // Offset to the lower right corner, spanning 32 to 56 px across and down, the label stays
        // clear of the point 50 px beside the centre that the render tests sample.
        toolButton.KeyHint = UiFactory.CreateLabel(root.Transform, "Key", "", 20f, new Vector2(24f, 24f), new Vector2(44f, -44f));
        toolButton.KeyHint.RaycastTarget = false;
    }
}
