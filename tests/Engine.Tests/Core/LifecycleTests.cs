/*
 * Checks which callbacks a behaviour gets, and in what order, as its object is created, enabled,
 * deactivated, destroyed or signalled by the application. RecordingBehaviour writes
 * "label:callback" entries to a recorder held in a static property, which the constructor sets and
 * Dispose clears. A test builds objects in the host's world, steps frames, and compares the list
 * of calls, often clearing it first so that only the calls of interest remain. ActingBehaviour and
 * ThrowingBehaviour supply an Update that changes other behaviours or fails.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CallRecorder _calls = new();

    /// <summary>
    /// The recorder has to be in place before a test adds a component, since Awake and OnEnable run
    /// inside AddComponent.
    /// </summary>
    public LifecycleTests() => RecordingBehaviour.Recorder = _calls;

    public void Dispose()
    {
        // The property is static and outlives this instance. Clearing it before the host goes
        // keeps any calls made during teardown out of the list.
        RecordingBehaviour.Recorder = null;
        _host.Dispose();
    }

    [Fact]
    public void SingleObject_GetsWakeEnableOnAdd_StartBeforeFirstUpdate_ThenUpdatesInFrameOrder()
    {
        var obj = new GameObject("A");
        obj.AddComponent<RecordingBehaviour>();
        Assert.Equal(["A:Awake", "A:OnEnable"], _calls.Calls);

        _calls.Clear();
        // One frame of 0.02 is exactly one fixed interval, so FixedUpdate appears once; Start
        // comes ahead of it as well as ahead of Update.
        _host.Step(0.02f);
        Assert.Equal(["A:Start", "A:FixedUpdate", "A:Update", "A:LateUpdate"], _calls.Calls);
    }

    [Fact]
    public void Instantiate_WakesTheWholeTreeAfterItIsBuilt_ParentFirst()
    {
        var seenChildAtWake = false;
        var template = new Template("Tree", root =>
        {
            root.AddComponent<RecordingBehaviour>().Label = "root";
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<RecordingBehaviour>().Label = "child";
            // Runs as the last build step, when both behaviours have been added. An empty list
            // here shows that adding components inside a template holds back Awake, unlike
            // AddComponent on a live object.
            seenChildAtWake = _calls.Calls.Count == 0;
        });

        var instance = template.Instantiate();

        Assert.True(seenChildAtWake, "nothing may wake while the template is still being built");
        Assert.Equal(["root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable"], _calls.Calls);
        Assert.Equal("child", instance.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_WithDisableThenDestroy()
    {
        var parent = new GameObject("P");
        parent.AddComponent<RecordingBehaviour>();
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<RecordingBehaviour>();
        // Gets Start out of the way, so the next frame holds only the regular updates and the
        // teardown.
        _host.Step();
        _calls.Clear();

        EngineObject.Destroy(parent);
        Assert.True(parent.IsLive(), "the object stays alive until the end of the frame");
        _host.Step();

        // Each phase visits parent and child before the next phase begins. The destroyed pair
        // still gets its full last frame, then both are disabled before either receives OnDestroy.
        Assert.Equal(["P:FixedUpdate", "C:FixedUpdate", "P:Update", "C:Update", "P:LateUpdate", "C:LateUpdate", "P:OnDisable", "C:OnDisable", "P:OnDestroy", "C:OnDestroy"],
            _calls.Calls.Where(c => !c.EndsWith(":Start")).ToList());
        Assert.False(parent.IsLive());
        Assert.False(child.IsLive());
        Assert.DoesNotContain(parent, _host.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void DeactivatedObject_GetsNoCalls_AndReactivationEnablesWithoutSecondWake()
    {
        var obj = new GameObject("A");
        obj.AddComponent<RecordingBehaviour>();
        // Half a fixed interval is enough to wake and start the object without running a fixed
        // step.
        _host.Step(0.01f);
        obj.SetActive(false);
        _calls.Clear();

        _host.Step(5, 0.02f);
        Assert.Empty(_calls.Calls);

        // Awake belongs to the first activation only, and Start already ran in the earlier frame,
        // so OnEnable is the single call left.
        obj.SetActive(true);
        Assert.Equal(["A:OnEnable"], _calls.Calls);
    }

    [Fact]
    public void InactiveParent_DefersChildWakeUntilActivated()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        // The child is inactive through its parent from here on, so the component added next gets
        // no Awake until the parent is activated.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<RecordingBehaviour>();
        Assert.Empty(_calls.Calls);

        parent.SetActive(true);
        Assert.Equal(["C:Awake", "C:OnEnable"], _calls.Calls);
    }

    [Fact]
    public void DisabledBehaviour_WakesButDoesNotStartOrUpdate_UntilEnabled()
    {
        var obj = new GameObject("A");
        // Deactivating first lets Enabled be turned off before the component wakes; added to an
        // active object, it would get OnEnable at once.
        obj.SetActive(false);
        var behaviour = obj.AddComponent<RecordingBehaviour>();
        behaviour.Enabled = false;
        obj.SetActive(true);
        // Two frames of 0.005 add up to 0.01, below the 0.02 interval, which is why no FixedUpdate
        // appears in either list.
        _host.Step(0.005f);
        Assert.Equal(["A:Awake"], _calls.Calls);

        behaviour.Enabled = true;
        _host.Step(0.005f);
        Assert.Equal(["A:Awake", "A:OnEnable", "A:Start", "A:Update", "A:LateUpdate"], _calls.Calls);
    }

    [Fact]
    public void ExceptionInUpdate_IsLogged_AndOtherBehavioursStillUpdate()
    {
        var sink = new Engine.Logging.MemoryLogSink();
        _host.World.Log.AddSink(sink);
        // Added before the good one, so the failure comes first in the update order and would stop
        // the good one if the exception left the loop.
        new GameObject("bad").AddComponent<ThrowingBehaviour>();
        new GameObject("good").AddComponent<RecordingBehaviour>();

        _host.Step();

        Assert.Contains("good:Update", _calls.Calls);
        Assert.Contains(sink.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Text.Contains("ThrowingBehaviour.Update") && e.Text.Contains("boom"));
    }

    [Fact]
    public void AppSignals_ReachActiveBehaviours_AndQuitRaisesQuitting()
    {
        new GameObject("A").AddComponent<RecordingBehaviour>();
        var inactive = new GameObject("B");
        inactive.AddComponent<RecordingBehaviour>();
        inactive.SetActive(false);
        var quitting = 0;
        _host.World.Quitting += () => quitting++;
        // Drops the wake and enable calls of both objects and the disable of B, leaving only the
        // application signals.
        _calls.Clear();

        _host.World.SetApplicationPaused(true);
        _host.World.SetApplicationFocus(false);
        _host.World.Quit();
        // A second request must change nothing: one Quit call and one Quitting event are expected
        // in total.
        _host.World.Quit();

        Assert.Equal(["A:Pause(True)", "A:Focus(False)", "A:Quit"], _calls.Calls);
        Assert.Equal(1, quitting);
        Assert.True(_host.World.QuitRequested);
    }

    [Fact]
    public void Close_PausesBeforeItQuits_Once_AndNotAgainWhenAlreadyPaused()
    {
        new GameObject("A").AddComponent<RecordingBehaviour>();
        var signals = new List<string>();
        _host.World.ApplicationPaused += paused => signals.Add("paused " + paused);
        _host.World.Quitting += () => signals.Add("quitting");
        _calls.Clear();

        _host.World.Close();
        _host.World.Close();

        // The second Close adds neither a pause nor a quit.
        Assert.Equal(["A:Pause(True)", "A:Quit"], _calls.Calls);
        Assert.Equal(["paused True", "quitting"], signals);

        // A separate world that is paused before it is closed. The count of 1 comes from the
        // explicit pause, so Close skips its own and still requests the quit.
        using var minimised = new HeadlessHost();
        var pauses = 0;
        minimised.World.ApplicationPaused += _ => pauses++;
        minimised.World.SetApplicationPaused(true);
        minimised.World.Close();
        Assert.Equal(1, pauses);
        Assert.True(minimised.World.QuitRequested);
    }

    [Fact]
    public void UpdateThatDisablesAndEnablesOthers_SkipsTheDisabledAtOnce_AndTheEnabledJoinsTheNextWalkAtTheEnd()
    {
        var acting = new GameObject("A").AddComponent<ActingBehaviour>();
        new GameObject("B").AddComponent<RecordingBehaviour>();
        var c = new GameObject("C").AddComponent<RecordingBehaviour>();
        new GameObject("D").AddComponent<RecordingBehaviour>();
        var w = new GameObject("W").AddComponent<RecordingBehaviour>();
        // Lets all five start and join the update lists in creation order before W is taken out.
        _host.Step();
        w.Enabled = false;
        acting.OnUpdate = () =>
        {
            c.Enabled = false;
            w.Enabled = true;
            // The change happens once, so the second frame shows the settled order: C gone and W
            // last.
            acting.OnUpdate = null;
        };
        _calls.Clear();

        _host.Step();
        _host.Step();

        // W joins the end of every list; the late updates of the same frame have not begun, so they include it.
        Assert.Equal(
            ["A:Update", "B:Update", "D:Update", "A:LateUpdate", "B:LateUpdate", "D:LateUpdate", "W:LateUpdate",
             "A:Update", "B:Update", "D:Update", "W:Update", "A:LateUpdate", "B:LateUpdate", "D:LateUpdate", "W:LateUpdate"],
            _calls.Calls.Where(call => call.EndsWith("Update", StringComparison.Ordinal) && !call.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    private sealed class ActingBehaviour : RecordingBehaviour
    {
        public Action? OnUpdate { get; set; }

        protected override void Update()
        {
            // Records "A:Update" before the action runs, so the entry precedes any call the action
            // causes.
            base.Update();
            OnUpdate?.Invoke();
        }
    }

    private sealed class ThrowingBehaviour : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
