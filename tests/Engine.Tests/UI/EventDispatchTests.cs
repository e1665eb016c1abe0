/*
 * Checks which handlers a pointer event reaches when one throws, is disabled or hides its own
 * element, and how clicks are counted. Events go to the nearest object upwards that has an enabled
 * handler, and there to its several handlers. The small behaviours at the end provoke these cases,
 * while PointerRecorder shows what arrived.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventDispatchTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void AHandlerThatThrows_IsLogged_AndTheOtherHandlersOnTheObjectStillRun()
    {
        var target = UiFactory.CreateImage(_ui.Root, "Target", Color.White, new Vector2(100f, 100f));
        target.GameObject.AddComponent<ThrowingHandler>();
        var recorder = target.GameObject.AddComponent<PointerRecorder>();

        _ui.Tap(960f, 540f);

        Assert.Equal(["enter", "down", "up", "click"], recorder.Names);
        // The logged error names the handler's type, which is how a failure is traced, since the
        // exception does not reach the caller of Tap.
        Assert.Contains(_ui.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("ThrowingHandler"));
    }

    [Fact]
    public void ADisabledHandler_IsPassedOver_AndTheEventGoesToTheNearestEnabledOneAbove()
    {
        var panel = UiFactory.CreateImage(_ui.Root, "Panel", Color.White, new Vector2(400f, 400f));
        var outer = panel.GameObject.AddComponent<PointerRecorder>();
        var item = UiFactory.CreateImage(panel.Transform, "Item", Color.White, new Vector2(100f, 100f));
        var inner = item.GameObject.AddComponent<PointerRecorder>();
        inner.Enabled = false;

        // This tap goes to the panel because the item's recorder is off. The next one goes to the
        // item, and the panel's list must not grow.
        _ui.Tap(960f, 540f);
        inner.Enabled = true;
        _ui.Tap(960f, 540f);

        Assert.Equal(["enter", "down", "up", "click"], outer.Names);
        // There is no second enter: the pointer was already over the item when its recorder was
        // enabled.
        Assert.Equal(["down", "up", "click"], inner.Names);
    }

    [Fact]
    public void AnElementHiddenByItsOwnPressHandler_StopsCatchingThePointer_ButItsHandlerAboveStillGetsTheRelease()
    {
        // The touch catcher pattern: the handler sits above the full-screen image and hides it on the first press.
        var controller = UiFactory.CreateStretched(_ui.Root, "Input");
        var recorder = controller.GameObject.AddComponent<PointerRecorder>();
        var catcher = UiFactory.CreateImage(controller, "Catcher", Color.Clear);
        catcher.RectTransform.Stretch();
        var hider = controller.GameObject.AddComponent<HideOnPress>();
        hider.Target = catcher.GameObject;

        _ui.Press(100f, 100f);
        _ui.Release();
        _ui.Tap(100f, 100f);

        // Hiding the catcher ends the hover, hence the exit before the up and no click. The later
        // tap hits nothing and adds no events.
        Assert.Equal(["enter", "down", "exit", "up"], recorder.Names);
        Assert.Null(EventSystem.For(_ui.World).Hovered);
    }

    [Fact]
    public void ClickCount_GrowsForQuickRepeatsOnTheSameElement_AndStartsOverAfterAPauseOrElsewhere()
    {
        var left = UiFactory.CreateImage(_ui.Root, "Left", Color.White, new Vector2(100f, 100f), new Vector2(-200f, 0f));
        var right = UiFactory.CreateImage(_ui.Root, "Right", Color.White, new Vector2(100f, 100f), new Vector2(200f, 0f));
        // Both counters write to one list, so it keeps the order of clicks across the two
        // elements.
        var counts = new List<int>();
        left.GameObject.AddComponent<ClickCounter>().Counts = counts;
        right.GameObject.AddComponent<ClickCounter>().Counts = counts;

        _ui.Tap(760f, 540f);
        _ui.Tap(760f, 540f);
        _ui.Tap(1160f, 540f);
        // The pause is long enough to end a run of clicks, so the next tap on the same element
        // counts as 1 again.
        _ui.Host.RunFor(0.5);
        _ui.Tap(1160f, 540f);
        _ui.Tap(1160f, 540f);

        Assert.Equal([1, 2, 1, 1, 2], counts);
    }

    private sealed class ThrowingHandler : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    private sealed class HideOnPress : Behaviour, IPointerDownHandler
    {
        /// <summary>
        /// Must be set before the first press, because the handler uses it without a null check.
        /// </summary>
        public GameObject? Target { get; set; }

        public void OnPointerDown(PointerEventData eventData) => Target!.SetActive(false);
    }

    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public List<int>? Counts { get; set; }

        public void OnPointerClick(PointerEventData eventData) => Counts!.Add(eventData.ClickCount);
    }
}
