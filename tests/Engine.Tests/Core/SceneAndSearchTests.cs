/*
 * Checks what the world holds and finds as scenes are loaded, objects destroyed and templates
 * built. Scenes are registered by name with a builder and loaded by that name; outside a frame the
 * swap is complete when LoadScene returns, while a call from Update takes effect by the end of
 * that frame. Searches by name or type go through the world's registries, which must shrink after
 * a mass destroy without losing the rest. Resources map paths to templates, given directly or made
 * on first use.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class SceneAndSearchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadScene_DestroysTheOldSceneButKeepsSurvivingObjects()
    {
        var world = _host.World;
        // The builder receives the world and passes it to the constructor, so the new object's
        // owner is stated outright.
        world.RegisterScene("Next", w => new GameObject(w, "fresh"));
        var doomed = new GameObject("doomed");
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeperChild");
        keeperChild.Transform.SetParent(keeper.Transform);
        // Called on the child, yet the whole tree moves to the persistent scene, because survival
        // is decided at the root.
        world.DontDestroyOnLoad(keeperChild);

        world.LoadScene("Next");

        Assert.False(doomed.IsLive());
        Assert.True(keeper.IsLive(), "surviving marks the child's root");
        Assert.Equal("Next", world.ActiveScene.Name);
        Assert.NotNull(world.Find("fresh"));
        Assert.Same(world.PersistentScene, keeperChild.Scene);
    }

    /// <summary>A level's worth of objects destroyed at once: the registries and the start queue give back the room it took.</summary>
    [Fact]
    public void DestroyingMostOfTheWorld_GivesBackTheRoomItTook_AndTheRestIsStillFound()
    {
        var world = _host.World;
        var keeper = new GameObject("keeper");
        var level = new GameObject("level");
        for (var i = 0; i < 4000; i++)
            new GameObject("part").AddComponent<RecordingBehaviour>().Transform.SetParent(level.Transform);
        // The frame runs the pending starts, and the room is measured afterwards, so the figure
        // includes what the start queue grew to.
        _host.Step(0.02f);
        var grown = world.RegistryRoom;

        EngineObject.Destroy(level);
        // Destroy is deferred to the end of a frame, so the room can only shrink once this step
        // has run.
        _host.Step(0.02f);
        var room = world.RegistryRoom;

        // Each registry must drop below an eighth of its grown size. The strict comparison also
        // fails if a registry had not grown at all.
        Assert.True(room.Objects * 8 < grown.Objects && room.Components * 8 < grown.Components && room.Starts * 8 < grown.Starts,
            $"room kept after the level went: {room}, grown to {grown}");
        Assert.Same(keeper, world.Find("keeper"));
        // The keeper's own transform is the one left; inactive ones are included so that leftovers
        // cannot hide.
        Assert.Single(world.FindObjectsByType<Transform>(includeInactive: true));
    }

    [Fact]
    public void LoadScene_InsideAFrameHappensAtItsEnd()
    {
        var world = _host.World;
        // Must be registered before the step, as Loader asks for it in its first Update and an
        // unknown name throws.
        world.RegisterScene("Next", _ => { });
        var old = new GameObject("old");
        var loader = new GameObject("loader").AddComponent<Loader>();
        _host.Step();
        Assert.False(old.IsLive());
        // The loader belongs to the old scene, so it is destroyed by the load it requested.
        Assert.False(loader.IsLive());
        Assert.Throws<ArgumentException>(() => world.LoadScene("Missing"));
    }

    [Fact]
    public void FindFirstObjectByType_SkipsInactiveAndDestroyed_InCreationOrder()
    {
        var inactive = new GameObject("inactive");
        inactive.AddComponent<RoutineHost>();
        inactive.SetActive(false);
        var first = new GameObject("first").AddComponent<RoutineHost>();
        var second = new GameObject("second").AddComponent<RoutineHost>();

        Assert.Same(first, _host.World.FindFirstObjectByType<RoutineHost>());
        EngineObject.Destroy(first.GameObject);
        _host.Step();
        Assert.Same(second, _host.World.FindFirstObjectByType<RoutineHost>());
        // The inactive one and the second remain; the destroyed one is not counted even when
        // inactive objects are included.
        Assert.Equal(2, _host.World.FindObjectsByType<RoutineHost>(includeInactive: true).Count);
    }

    [Fact]
    public void Resources_ReturnTemplatesByPath_AndNullForUnknownPaths()
    {
        var resources = _host.World.Resources;
        var template = new Template("Level_Garden", root => root.AddComponent<RoutineHost>());
        resources.Register("Levels/Level_Garden", template);
        var built = 0;
        resources.Register("Levels/Level_Lazy", () =>
        {
            built++;
            return new Template("Level_Lazy", _ => { });
        });

        Assert.Same(template, resources.Load("Levels/Level_Garden"));
        Assert.Null(resources.Load("Levels/Level_Missing"));
        // Two loads must yield one template: the factory runs on the first and its result is kept,
        // which the count below confirms.
        Assert.Same(resources.Load("Levels/Level_Lazy"), resources.Load("Levels/Level_Lazy"));
        Assert.Equal(1, built);
    }

    [Fact]
    public void Instantiate_PlacesUnderParentAtPositionAndFailedBuildsLeaveNothing()
    {
        var parent = new GameObject("parent").Transform;
        var template = new Template("Thing", root => root.AddComponent<RoutineHost>());

        var thing = template.Instantiate<RoutineHost>(parent, new System.Numerics.Vector3(1, 2, 3));
        Assert.Same(parent, thing.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), thing.Transform.Position);

        var broken = new Template("Broken", root => throw new InvalidOperationException("bad template"));
        Assert.Throws<InvalidOperationException>(() => broken.Instantiate());
        // The root exists when the build callback throws, so it has to be removed before the
        // exception reaches the caller.
        Assert.Null(_host.World.Find("Broken"));
    }

    private sealed class Loader : Behaviour
    {
        protected override void Update() => World.LoadScene("Next");
    }
}
