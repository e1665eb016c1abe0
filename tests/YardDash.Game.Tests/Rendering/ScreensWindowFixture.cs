using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;
using YardDash.Game.Model;
using YardDash.Game.Tests.Support;
using YardDash.Game.Ui;

namespace YardDash.Game.Tests.Rendering;

/// <summary>
/// Opens a real window (on Xvfb when no display is set) on the HUD mid-race with the scythe selected, then on
/// the game-over panel in its victory and its defeat layout, and keeps a screenshot of each with where the
/// layout put the elements (UI pixels, y up). Raylib runs on one thread of its own, within a time limit.
/// </summary>
public sealed class ScreensWindowFixture : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "yarddash-screens-render-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualDisplay? _display;

    public ScreensWindowFixture()
    {
        Directory.CreateDirectory(_folder);
        _display = VirtualDisplay.EnsureDisplay();
        WindowThread.RunOrThrow("screens window", Run, Limit);
    }

    public PixelImage Hud { get; private set; } = null!;

    public PixelImage Victory { get; private set; } = null!;

    public PixelImage Defeat { get; private set; } = null!;

    /// <summary>The centres of the leaf blower, scythe and water tank buttons.</summary>
    public IReadOnlyList<System.Numerics.Vector2> ToolButtonCentres { get; private set; } = [];

    public Rect LevelText { get; private set; }

    public Rect Score { get; private set; }

    public Rect Button { get; private set; }

    public string VictoryScore { get; private set; } = "";

    public void Dispose()
    {
        _display?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void Run()
    {
        RenderHud();
        RenderGameOver();
        Hud = PixelImage.Load(Path.Combine(_folder, "hud.png"));
        Victory = PixelImage.Load(Path.Combine(_folder, "victory.png"));
        Defeat = PixelImage.Load(Path.Combine(_folder, "defeat.png"));
    }

    private void RenderHud()
    {
        using var scene = new HudScene();
        PlayerData.Instance.PlayerLevel = 7;
        ActionBar.CanSwitch = true;
        scene.OpenPanel(ToolTypes.Scythe);
        scene.Level.RaiseFirstTap();
        using (var host = Open(scene))
        {
            Shoot(host, scene, "hud.png");
            ToolButtonCentres = scene.Bar.ToolButtons.Select(b => b.GetComponent<RectTransform>()!.WorldRect.Center).ToList();
            LevelText = scene.Panel.LevelText!.RectTransform.WorldRect;
        }
    }

    private void RenderGameOver()
    {
        using var scene = new GameOverScene();
        scene.Open(true, 187);
        using var host = Open(scene);
        Shoot(host, scene, "victory.png");
        Score = scene.Panel.ScoreText!.RectTransform.WorldRect;
        Button = scene.Panel.RegularClaimButton!.GetComponent<RectTransform>()!.WorldRect;
        VictoryScore = scene.Panel.ScoreText.Text;
        scene.Panels.Close();
        host.RunFrame();
        scene.Open(false, 154);
        Shoot(host, scene, "defeat.png");
    }

    private WindowHost Open(UiScene scene) =>
        new(scene.World, new WindowOptions { Width = 1280, Height = 720, TargetFrameRate = 0, VSyncCount = 0, DataFolder = _folder });

    private void Shoot(WindowHost host, UiScene scene, string file)
    {
        for (var i = 0; i < 3; i++)
            host.RunFrame();
        AppWindow.For(scene.World).RequestScreenshot(Path.Combine(_folder, file));
        host.RunFrame();
    }
}
