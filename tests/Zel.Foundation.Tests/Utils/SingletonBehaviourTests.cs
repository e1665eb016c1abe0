/*
 * Covers how a singleton component finds, wakes and replaces its instance. Controller counts its
 * OnAwake calls, and Reader asks for the instance from its own Awake, which can come before the
 * controller's. The tests combine these with duplicate, missing and destroyed instances; the
 * missing case is checked through the error lines the fixture collects.
 */
using Engine.Core;
using Zel.Foundation.Tests.Support;
using Zel.Foundation.Utils;

namespace Zel.Foundation.Tests.Utils;

public sealed class SingletonBehaviourTests : FoundationFixture
{
    /// <summary>
    /// Holds the runtime's full type name, with a plus sign before the nested class, so it must
    /// change along with the namespace or either class name.
    /// </summary>
    private const string MissingMessage = "An instance of Zel.Foundation.Tests.Utils.SingletonBehaviourTests+Controller is needed in the scene, but there is none.";

    [Fact]
    public void SecondInstanceWaking_DestroysItsOwnObject_AndTheFirstStaysWithoutASecondOnAwake()
    {
        var first = new GameObject("first").AddComponent<Controller>();
        var second = new GameObject("second");
        // An unrelated component makes the object more than a bare holder for the controller, and
        // it must go as well.
        second.AddComponent<Helper>();
        second.AddComponent<Controller>();
        // The surplus object is checked only after a frame, once its destruction has taken effect.
        Host.Step();

        Assert.Same(first, Controller.Instance);
        Assert.Equal(1, first.AwakeCalls);
        Assert.False(second.IsLive(), "the surplus instance's whole object goes");
    }

    [Fact]
    public void ReadingInstanceFromAnotherWake_RunsOnAwakeThen_AndTheOwnWakeAddsNothing()
    {
        var scene = new Template("scene", root =>
        {
            // The reader comes first, so it wakes before the controller.
            root.AddComponent<Reader>();
            root.AddComponent<Controller>();
        });

        var built = scene.Instantiate();
        var reader = built.GetComponent<Reader>()!;
        var controller = built.GetComponent<Controller>()!;

        Assert.Same(controller, reader.Seen);
        // The count was already 1 when the reader got the instance, so the read itself ran
        // OnAwake; it is still 1 after the controller's own wake.
        Assert.Equal(1, reader.AwakeCallsSeen);
        Assert.Equal(1, controller.AwakeCalls);
    }

    [Fact]
    public void ReadingWithoutInstance_ReturnsAbsent_AndReportsEveryTime()
    {
        Assert.Null(Controller.Instance);
        Assert.Null(Controller.Instance);

        // Two reads give two identical errors, so the report is neither cached nor limited to the
        // first failure.
        Assert.Equal([MissingMessage, MissingMessage], Errors);
    }

    [Fact]
    public void AfterTheInstanceIsDestroyed_TheNextReadSearchesAgain()
    {
        var first = new GameObject("first").AddComponent<Controller>();
        // This read makes the first controller the known instance, so the later read has to let go
        // of a destroyed one.
        Assert.Same(first, Controller.Instance);
        EngineObject.Destroy(first.GameObject);
        Host.Step();

        var replacement = new GameObject("second").AddComponent<Controller>();

        Assert.Same(replacement, Controller.Instance);
        Assert.Equal(1, replacement.AwakeCalls);
    }

    private sealed class Controller : SingletonBehaviour<Controller>
    {
        public int AwakeCalls { get; private set; }

        protected override void OnAwake() => AwakeCalls++;
    }

    private sealed class Helper : Behaviour;

    private sealed class Reader : Behaviour
    {
        public Controller? Seen { get; private set; }

        public int AwakeCallsSeen { get; private set; }

        protected override void Awake()
        {
            Seen = Controller.Instance;
            // Minus one marks that no instance was found, apart from 0, which would mean an
            // instance whose OnAwake had not run.
            AwakeCallsSeen = Seen?.AwakeCalls ?? -1;
        }
    }
}
