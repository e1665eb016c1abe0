using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Game.Model;
using YardDash.Game.Ui.Tutorials;

namespace YardDash.Game.Tests.Support;

/// <summary>A <see cref="TouchScene"/> with the tutorial controller and both tutorials, each with a hand and a label, hidden.</summary>
public sealed class TutorialScene : IDisposable
{
    public TutorialScene()
    {
        Touch = new TouchScene();
        var root = UiFactory.CreateStretched(Touch.Root, "Tutorials");
        Controller = root.GameObject.AddComponent<TutorialController>();
        Tap = AddTutorial<TapTutorial>(root, "TapTutorial");
        Drag = AddTutorial<DragTutorial>(root, "DragTutorial");
        Controller.TutorialDictionary.Add(TutorialType.Tap, Tap);
        Controller.TutorialDictionary.Add(TutorialType.Drag, Drag);
        Touch.Step();
        Touch.Sink.Clear();
    }

    public TouchScene Touch { get; }

    public World World => Touch.World;

    public TutorialController Controller { get; }

    public TapTutorial Tap { get; }

    public DragTutorial Drag { get; }

    public int Frame => World.Time.FrameCount;

    public void Dispose() => Touch.Dispose();

    private static T AddTutorial<T>(Transform parent, string name) where T : TutorialBase, new()
    {
        var rect = UiFactory.CreateStretched(parent, name);
        var tutorial = rect.GameObject.AddComponent<T>();
        // Hands sit off the tap point, as the art places them, so they never take the press.
        var hand = UiFactory.CreateImage(rect, "Hand", Color.White, new Vector2(96f, 96f), new Vector2(0f, -200f));
        hand.RaycastTarget = false;
        tutorial.HandImage = hand.RectTransform;
        tutorial.Text = UiFactory.CreateLabel(rect, "Text", "", 48f);
        tutorial.Text.RaycastTarget = false;
        rect.GameObject.SetActive(false);
        return tutorial;
    }
}
