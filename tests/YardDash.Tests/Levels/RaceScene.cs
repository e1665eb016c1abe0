using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Art;
using YardDash.Composition;
using YardDash.Composition.Levels;
using YardDash.Game.Levels;
using YardDash.Game.Model;
using YardDash.Game.Race.Level;
using YardDash.Game.Ui;
using YardDash.Game.Ui.Tutorials;

namespace YardDash.Tests.Levels;

/// <summary>
/// A headless world composed as the game composes it for a race: the game's layers, the race's templates for a
/// level catalog, the tool index, a tool bar with one button per tool and the tap tutorial. A level is loaded
/// through the resource lookup and initialised as the in-game controller does; the race starts with a tap.
/// </summary>
public sealed class RaceScene : IDisposable
{
    public const float Frame = 0.02f;

    public RaceScene(LevelCatalog? catalog = null, int seed = 1)
    {
        Host = new HeadlessHost(seed, log: new EngineLog(Sink));
        GameLayers.Name(World.Layers);
        Catalog = catalog ?? LevelCatalog.Load();
        LevelContent.Register(World, Art, Catalog);
        World.BeginConstruction();
        var assets = new GameObject(World, "Assets").AddComponent<AssetController>();
        assets.SetTools(LevelContent.ToolData(Art));
        var canvas = UiFactory.CreateCanvas(World, "Canvas").Transform;
        Bar = UiFactory.CreateElement(canvas, "ActionBar", new Vector2(400f, 120f)).GameObject.AddComponent<ActionBar>();
        Bar.ToolButtonPrefab = new Template("ToolButton", BuildToolButton);
        var tutorials = UiFactory.CreateStretched(canvas, "Tutorials");
        Tutorials = tutorials.GameObject.AddComponent<TutorialController>();
        var tap = UiFactory.CreateStretched(tutorials, "TapTutorial");
        var tutorial = tap.GameObject.AddComponent<TapTutorial>();
        tutorial.HandImage = UiFactory.CreateImage(tap, "Hand", Color.White, new Vector2(96f, 96f)).RectTransform;
        tutorial.Text = UiFactory.CreateLabel(tap, "Text", "", 48f);
        tap.GameObject.SetActive(false);
        Tutorials.TutorialDictionary.Add(TutorialType.Tap, tutorial);
        World.EndConstruction();
        Step();
    }

    public MemoryLogSink Sink { get; } = new();

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public ArtKit Art { get; } = new();

    public LevelCatalog Catalog { get; }

    public ActionBar Bar { get; }

    public TutorialController Tutorials { get; }

    public LevelBehaviour? Level { get; private set; }

    public void Step(int frames = 1, float frameTime = Frame) => Host.Step(frames, frameTime);

    /// <summary>Loads the level's template through the resources, instantiates and initialises it, and fills the tool bar.</summary>
    public LevelBehaviour Load(string name)
    {
        var template = World.Resources.Load(LevelContent.LevelPath(name)) ?? throw new InvalidOperationException($"No template for {name}.");
        Level = World.Instantiate(template).GetComponent<LevelBehaviour>()!;
        Level.Initialize(null);
        Bar.Init(LevelContent.ToolData(Art), Level.FirstToolToUse);
        return Level;
    }

    /// <summary>The player's first tap: the tap tutorial finishes and the race starts on the next frame.</summary>
    public void Tap()
    {
        Tutorials.StopActiveTutorial();
        Step();
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds (or the budget runs out), playing as a player who clicks the
    /// counter tool of the obstacle ahead on the tool bar as soon as the player is on its segment. False on time-out.
    /// </summary>
    public bool PlayUntil(Func<bool> done, int maxFrames = 20000)
    {
        var player = Level?.Player ?? throw new InvalidOperationException("Load a level first.");
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (done())
                return true;
            if (player.TargetSpellType is { } needed && needed != player.CurrentSpellType && ActionBar.CanSwitch)
                Choose(needed);
            Step();
        }

        return done();
    }

    /// <summary>Clicks the tool bar's button for the tool, as the player does.</summary>
    public void Choose(ToolTypes tool) => Bar.ToolButtons.Single(b => b.Id == (int)tool).OnClick();

    public void Dispose() => Host.Dispose();

    private static void BuildToolButton(GameObject root)
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(120f, 120f);
        var image = root.AddComponent<Image>();
        root.AddComponent<Button>();
        var button = root.AddComponent<ToolButton>();
        button.Image = image;
        button.ToolImage = UiFactory.CreateImage(root.Transform, "Icon", Color.White, new Vector2(80f, 80f));
    }
}
