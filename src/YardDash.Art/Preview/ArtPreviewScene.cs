/*
 * Builds a fixed showcase of the art library in a given world, driven by one call to Build, which
 * returns the pieces that tests look at. It first puts sky, sun, track, decorations and finish
 * under one scene node, then the racers, whose bodies supply the stream and impact effects that
 * are played over the obstacles. Small helpers do the repeated work: Racer builds and places a
 * figure, Cast sets its animation, At makes a node for an obstacle to stand on and Pin places HUD
 * elements. The camera and the HUD canvas are made directly in the world, not under the scene
 * node, and the camera comes after the player because it is framed from the player's position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using YardDash.Art.Characters;
using YardDash.Art.Effects;
using YardDash.Art.Obstacles;
using YardDash.Art.Yard;

namespace YardDash.Art.Preview;

/// <summary>
/// Lays out the whole art library in one view from the race camera: the player blowing into a leaf pile, the bot
/// spraying a mud heap, a grass patch and a sign board ahead, a line-up of the other poses, the finish arch with
/// its podium, spotlights and confetti, and the HUD's sprites (level, coins, tool bar, tutorial hand, panel).
/// </summary>
public static class ArtPreviewScene
{
    /// <summary>
    /// Track, decorations and finish all take this one length, so the arch stands at z = 18 where
    /// the sand's run-out begins, and the decorator keeps clutter away from z = 15 to 25. It must
    /// stay above zero, or the track and decoration builders throw.
    /// </summary>
    public const float Length = 18f;

    public static ArtPreview Build(World world, ArtKit? kit = null, int seed = 7)
    {
        world.MakeCurrent();
        kit ??= new ArtKit();
        var scene = new GameObject(world, "ArtPreview").Transform;
        SkyArt.DefaultSky(scene);
        SkyArt.Sun(scene);
        LaneArt.Build(kit, scene, Length);
        // The decorator is new on each call, so it has no earlier yard to share and bakes its
        // meshes afresh; the same seed still gives the same yard.
        new YardDecorator(kit).Build(scene, Length, seed);
        var finish = FinishArt.Build(kit, scene, Length);

        var characters = new CharacterBuilder(kit);
        var player = Racer(characters, scene, CharacterLook.Player, ArtTool.LeafBlower, new Vector3(LaneLayout.LaneX(0), 0f, 0.6f));
        var bot = Racer(characters, scene, CharacterLook.Bot, ArtTool.WaterTank, new Vector3(LaneLayout.LaneX(1), 0f, 1.6f));
        Cast(player, ArtTool.LeafBlower, walking: true);
        Cast(bot, ArtTool.WaterTank, walking: true);
        // Stream and Impact are nullable on a body, and the code asks for them only on the blower
        // and water tank bodies; a tool without them would throw here.
        player.Body(ArtTool.LeafBlower).Stream!.Play();
        bot.Body(ArtTool.WaterTank).Stream!.Play();
        EffectPresets.Dust(player.Root).Play();
        EffectPresets.Dust(bot.Root).Play();

        var leaves = LeafPileArt.Build(kit, At(scene, LaneLayout.LaneX(0), 3.4f), ObstacleScale.Medium, seed);
        // The impact lands at z = 2.9, half a metre short of the pile's centre at 3.4, on the side
        // facing the player at 0.6.
        Land(player.Body(ArtTool.LeafBlower).Impact!, new Vector3(LaneLayout.LaneX(0), 0f, 2.9f));
        var mud = MudHeapArt.Build(kit, At(scene, LaneLayout.LaneX(1), 4.4f), ObstacleScale.Medium, seed);
        // A medium heap has two pieces at z = 3.9 and 4.9, each 1.25 deep, so its near rim is at
        // about 3.28 and the water lands just inside it.
        Land(bot.Body(ArtTool.WaterTank).Impact!, new Vector3(LaneLayout.LaneX(1), 0f, 3.6f));
        var grass = GrassPatchArt.Build(kit, At(scene, LaneLayout.LaneX(0), 7.6f), ObstacleScale.Small, seed);
        // The second patch takes another seed and is not returned; the swinging bot of the line-up
        // stands at z = 8.4 in the same lane.
        GrassPatchArt.Build(kit, At(scene, LaneLayout.LaneX(1), 8.6f), ObstacleScale.Small, seed + 1);
        var sign = SignBoardArt.Build(kit, At(scene, -LaneLayout.OuterEdge - 0.45f, 6.4f), ArtTool.Scythe);
        SignBoardArt.Build(kit, At(scene, LaneLayout.OuterEdge + 0.45f, 2.4f), ArtTool.WaterTank);

        var poses = LineUp(characters, kit, scene);
        var spot = finish.WinnerSpot;
        // Built under the winner's spot instead of through Racer, so the figure takes its place on
        // the top step and its half turn from that node.
        var winner = characters.Build(spot, CharacterLook.Player, ArtTool.Scythe);
        winner.Body(ArtTool.Scythe).Controller.SetTrigger(CharacterAnimation.Dance);
        // The two bursts flank the podium: it stands at x = 5.8 and 1.2 past the line, so they go
        // to x = 4.6 and 7, both at z = 19.2.
        EffectPresets.Confetti(At(scene, FinishArt.PodiumX - 1.2f, Length + 1.2f)).Play();
        EffectPresets.Confetti(At(scene, FinishArt.PodiumX + 1.2f, Length + 1.2f)).Play();

        var camera = Camera(world, player.Root);
        Hud(world, kit);
        return new ArtPreview { Camera = camera, Player = player, Bot = bot, Leaves = leaves, Mud = mud, Grass = grass, Sign = sign, Finish = finish, Poses = poses };
    }

    private static CharacterFigure Racer(CharacterBuilder characters, Transform scene, CharacterLook look, ArtTool tool, Vector3 position)
    {
        var figure = characters.Build(scene, look, tool);
        figure.Root.Position = position;
        return figure;
    }

    private static void Cast(CharacterFigure figure, ArtTool tool, bool walking)
    {
        var controller = figure.Body(tool).Controller;
        controller.SetBool(CharacterAnimation.Walking, walking);
        controller.SetTrigger(CharacterAnimation.CastTrigger(tool));
    }

    /// <summary>The other motions side by side across the yard past the grass: swing, stagger with stars, sad, spray standing.</summary>
    private static IReadOnlyList<CharacterFigure> LineUp(CharacterBuilder characters, ArtKit kit, Transform scene)
    {
        var figures = new List<CharacterFigure>();
        var swing = Racer(characters, scene, CharacterLook.Bot, ArtTool.Scythe, new Vector3(LaneLayout.LaneX(1), 0f, 8.4f));
        Cast(swing, ArtTool.Scythe, walking: false);
        figures.Add(swing);

        // This figure and the next two stand 3.6 to 3.7 from the divider: past the sand's edge at
        // 2.5, yet inside the 4.6 that scenery keeps clear.
        var dizzy = Racer(characters, scene, CharacterLook.Player, ArtTool.WaterTank, new Vector3(-3.6f, 0f, 11f));
        dizzy.Body(ArtTool.WaterTank).Controller.SetBool(CharacterAnimation.Injured, true);
        EmoteArt.DizzyStars(kit, dizzy.EmotePoint);
        figures.Add(dizzy);

        var sad = Racer(characters, scene, CharacterLook.Bot, ArtTool.LeafBlower, new Vector3(3.7f, 0f, 12f));
        sad.Body(ArtTool.LeafBlower).Controller.SetTrigger(CharacterAnimation.Rejected);
        figures.Add(sad);

        // No animation is set here; the figure differs from the others by its correct-tool emote.
        var proud = Racer(characters, scene, CharacterLook.Player, ArtTool.LeafBlower, new Vector3(-3.7f, 0f, 14f));
        EmoteArt.CorrectTool(kit, proud.EmotePoint);
        figures.Add(proud);
        return figures;
    }

    /// <summary>Puts an impact effect where its stream lands and plays it, as the tool does at its ray's hit point.</summary>
    private static void Land(Engine.Particles.ParticleEffect impact, Vector3 at)
    {
        impact.Transform.Position = at;
        impact.Play();
    }

    private static Transform At(Transform scene, float x, float z) => ArtKit.Node(scene, "Spot", new Vector3(x, 0f, z));

    private static Camera Camera(World world, Transform player)
    {
        // The tag needs the full type name, because inside this class a plain Camera before a dot
        // means the method, not the type.
        var obj = new GameObject(world, "Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        var camera = obj.AddComponent<Camera>();
        RaceCameraFraming.Follow(camera, player);
        return camera;
    }

    private static void Hud(World world, ArtKit kit)
    {
        var root = UiFactory.CreateCanvas(world, "Preview HUD").Transform;
        var level = UiFactory.CreateLabel(root, "Level", "LEVEL 7", 80f, new Vector2(600f, 110f));
        Pin(level.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -20f));
        level.Bold = true;
        level.ShadowColor = ArtPalette.Ink.WithAlpha(0.6f);
        level.ShadowOffset = new Vector2(0f, -5f);

        var coin = UiFactory.CreateImage(root, "Coin", Color.White, new Vector2(84f, 84f), sprite: kit.Icons.Coin());
        // With the count label below, this reads as one row: the coin's right edge is 190 from the
        // screen's edge, the label's left edge 24 + 160 = 184, and both centres lie 72 below the
        // top.
        Pin(coin.RectTransform, new Vector2(1f, 1f), new Vector2(-190f, -30f));
        var count = UiFactory.CreateLabel(root, "Coins", "128", 64f, new Vector2(160f, 90f), alignment: TextAlignment.MiddleLeft);
        Pin(count.RectTransform, new Vector2(1f, 1f), new Vector2(-24f, -27f));
        count.Bold = true;
        count.ShadowColor = ArtPalette.Ink.WithAlpha(0.55f);
        count.ShadowOffset = new Vector2(0f, -4f);

        ArtTool[] tools = [ArtTool.LeafBlower, ArtTool.Scythe, ArtTool.WaterTank];
        for (var i = 0; i < tools.Length; i++)
        {
            // The first button is drawn as the chosen tool, matching the blower the player holds:
            // larger and raised. Centres sit at -220, 0 and 220.
            var active = i == 0;
            var size = active ? 190f : 165f;
            var button = UiFactory.CreateImage(root, tools[i] + "Button", Color.White, new Vector2(size), sprite: kit.Icons.ToolButton(active));
            Pin(button.RectTransform, new Vector2(0.5f, 0f), new Vector2((i - 1) * 220f, active ? 46f : 30f));
            var icon = UiFactory.CreateImage(button.Transform, "Icon", Color.White, new Vector2(size * 0.7f), sprite: kit.Icons.ToolIcon(tools[i]));
            Pin(icon.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero);
            var key = UiFactory.CreateLabel(button.Transform, "Key", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34f, new Vector2(50f, 50f));
            Pin(key.RectTransform, new Vector2(1f, 0f), new Vector2(4f, -4f));
            key.Bold = true;
            key.Color = ArtPalette.Ink;
        }

        var panel = UiFactory.CreateImage(root, "Panel", Color.White.WithAlpha(0.95f), new Vector2(330f, 170f), sprite: kit.Icons.Panel());
        panel.Type = ImageType.Sliced;
        Pin(panel.RectTransform, Vector2.Zero, new Vector2(30f, 30f));
        var hand = UiFactory.CreateImage(panel.Transform, "Hand", Color.White, new Vector2(120f, 120f), sprite: kit.Icons.TutorialHand());
        Pin(hand.RectTransform, new Vector2(0f, 0.5f), new Vector2(16f, 0f));
        var tap = UiFactory.CreateLabel(panel.Transform, "Tap", "Tap to Start", 40f, new Vector2(190f, 100f));
        Pin(tap.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        tap.Bold = true;
        tap.Color = ArtPalette.Ink;
    }

    /// <summary>
    /// Anchors and pivot share one point, so the position is the offset from that point of the
    /// parent to the same point of the element: (1, 1) with (-24, -27) puts its top right corner 24
    /// in and 27 down.
    /// </summary>
    private static void Pin(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
    }
}
