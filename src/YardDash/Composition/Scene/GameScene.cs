/*
 * Builds the scene graph in code and returns its main components in a GameSceneParts. Build
 * registers the levels first, then creates the camera, the controllers and three canvases, and
 * adds the game controllers last, when the views and managers already exist. The private helpers
 * each make one piece and leave the wiring between pieces to Build. Canvas sort orders 0, 10 and
 * 20 put the common screens over the game and the cross-fade cover over both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Zel.Navigation.Managers;
using Zel.Sdk.Controller;
using YardDash.Art;
using YardDash.Game.Flow;
using YardDash.Game.Input;
using YardDash.Game.Levels;
using YardDash.Game.Model;
using YardDash.Game.Ui;
using YardDash.Composition.CommonScreens;

namespace YardDash.Composition.Scene;

/// <summary>
/// The game's first scene, as an editor would lay it out: the controllers, the SDK controller, the camera with
/// its sun and ambient, the game canvas (touch catcher, panels, tutorials, coin counter, cross-fade cover) and a
/// separate canvas for the common system screens. The flow opens the loading panel when the game controller wakes.
/// </summary>
public static class GameScene
{
    public const float CrossfadeIn = 0.35f;
    public const float CrossfadeOut = 0.45f;
    public static readonly Color CoverColor = Color.FromHex("#2B1D1A");
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>Below the UI event system's own threshold, so the input controller's 0.005 inch decides when a drag counts.</summary>
    public const float EventDragThreshold = 0.01f;

    /// <summary>
    /// Throws on a null argument before it touches the world. The order of the steps matters,
    /// because several take the result of an earlier one.
    /// </summary>
    public static GameSceneParts Build(World world, ArtKit art, LevelCatalog catalog, GameSceneContent content)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(content);
        var kit = new UiKit(art.Icons);
        // Runs before any scene object exists and before SetLevels below reads the catalog's
        // levels.
        content.RegisterLevels(world, art, catalog);
        EventSystem.For(world).DragThreshold = EventDragThreshold;
        // Objects are created and wired inside this Begin/End pair. Keep new wiring before
        // EndConstruction, as the coin counter's link to the game controller is.
        world.BeginConstruction();
        var camera = BuildCamera(world);
        content.AttachCameraRig(camera);

        var sdk = new GameObject(world, "ZelGm").AddComponent<ZelGmController>();
        new GameObject(world, "SdkLifecycle").AddComponent<SdkLifecycleForwarder>();
        var assets = new GameObject(world, "Assets").AddComponent<AssetController>();
        assets.SetTools(content.ToolData(art));

        var canvas = Canvas(world, "GameCanvas", 0);
        // Creation order is stacking order within this canvas: input at the bottom, then panels,
        // tutorials and the coin counter. Moving the input later would put its full-screen catcher
        // over the buttons.
        var input = BuildInput(canvas.Transform);
        var panels = UiKit.Fill(canvas.Transform, "Panels").GameObject.AddComponent<PanelManager>();
        var tutorials = TutorialViews.Build(kit, canvas.Transform);
        // Must come before the game-over view is registered, since that template takes this
        // transform as the target of its flying coins.
        var coins = CoinCounter.Build(kit, canvas.Transform);
        panels.RegisterView(GameContentTypes.LoadingPanel, LoadingView.Template(kit));
        // Passed as a function because the in-game controller is added further down and its
        // current level changes during play. Each call looks it up afresh and gives null while
        // there is no controller.
        panels.RegisterView(GameContentTypes.InGamePanel, HudView.Template(kit, static () => InGameController.Instance?.CurrentLevel));
        panels.RegisterView(GameContentTypes.GameOverPanel, GameOverView.Template(kit, coins.Transform));

        var common = Canvas(world, "CommonUiCanvas", 10);
        var popups = UiKit.Fill(common.Transform, "Popups").GameObject.AddComponent<PopupManager>();
        var overlays = UiKit.Fill(common.Transform, "Overlays").GameObject.AddComponent<OverlayManager>();
        CommonScreenViews.Register(art, popups, overlays, common.Transform);
        var crossfade = BuildCover(Canvas(world, "CoverCanvas", 20).Transform);

        var back = new GameObject(world, "BackAction").AddComponent<BackAction>();
        var flow = new GameObject(world, "Game");
        var inGame = flow.AddComponent<InGameController>().SetLevels(catalog.Levels);
        var game = flow.AddComponent<GameController>();
        // Set here because the counter is built before the game controller it refers to.
        coins.InsufficientFunds = game;
        world.EndConstruction();
        return new GameSceneParts
        {
            Game = game, InGame = inGame, Assets = assets, Tutorials = tutorials, Input = input, Sdk = sdk,
            Panels = panels, Popups = popups, Overlays = overlays, Crossfade = crossfade, Coins = coins,
            Camera = camera, Back = back, CommonUi = common,
        };
    }

    private static Canvas Canvas(World world, string name, int sortOrder)
    {
        var canvas = UiFactory.CreateCanvas(world, name, sortOrder);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = ReferenceResolution;
        // A match of 1 scales by height alone: a 1280 by 720 window gives 720 / 1080, about 0.67.
        // A narrower window therefore keeps the full 1080 units of height and loses width, so a
        // 1440 by 1080 window is only 1440 units wide.
        scaler.MatchWidthOrHeight = 1f;
        return canvas;
    }

    private static Camera BuildCamera(World world)
    {
        var sky = new GameObject(world, "Sky").AddComponent<SkySettings>();
        sky.AmbientSkyColor = Color.FromHex("#7486B0");
        sky.AmbientGroundColor = Color.FromHex("#5B6340");
        var sun = new GameObject(world, "Sun");
        // The negative Y makes the light shine downward; the vector is already close to unit
        // length.
        sun.Transform.Forward = new Vector3(0.55f, -0.7f, 0.45f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.9f;
        var cameraObject = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(1.2f, 4.2f, -6.8f);
        // Normalized because the raw vector is about 1.1 long. From a height of 4.2 this line of
        // sight meets the ground near x 0.27, z 2.5. It is only the starting view, since the
        // attached rig moves the camera.
        cameraObject.Transform.Forward = Vector3.Normalize(new Vector3(-0.1f, -0.45f, 1f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        return camera;
    }

    // The catcher is the bottom layer of the game canvas: panels and buttons above it take their own clicks.
    private static InputController BuildInput(Transform canvas)
    {
        var root = UiKit.Fill(canvas, "Input");
        // Fully transparent but stretched over the whole canvas, so it stays unseen while it gives
        // the input controller a surface to catch touches on.
        var catcher = UiFactory.CreateImage(root, "TouchCatcher", Color.White.WithAlpha(0f));
        catcher.RectTransform.Stretch();
        var input = root.GameObject.AddComponent<InputController>();
        input.InputType = InputType.LocalJoystick;
        input.RaycastCatcher = catcher;
        return input;
    }

    /// <summary>
    /// The cover is one opaque image over its whole canvas; the behaviour sits on that same image
    /// and receives the two fade lengths.
    /// </summary>
    private static CrossfadeBehaviour BuildCover(Transform canvas)
    {
        var cover = UiFactory.CreateImage(canvas, "Crossfade", CoverColor);
        cover.RectTransform.Stretch();
        var crossfade = cover.GameObject.AddComponent<CrossfadeBehaviour>();
        crossfade.CrossfadeIn = CrossfadeIn;
        crossfade.CrossfadeOut = CrossfadeOut;
        return crossfade;
    }
}
