/*
 * Builds the tutorial layer under a given parent: one controller on a full-size element, and
 * beneath it a tap and a drag tutorial, each hidden. Build registers both in the controller's
 * dictionary by TutorialType, and Add gives them the same hand and text layout.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using YardDash.Game.Model;
using YardDash.Game.Ui.Tutorials;

namespace YardDash.Composition.Scene;

/// <summary>The tap and drag tutorials: a hand a little below the centre and the hint above it, both hidden until played.</summary>
public static class TutorialViews
{
    public static TutorialController Build(UiKit kit, Transform parent)
    {
        var root = UiKit.Fill(parent, "Tutorials");
        var controller = root.GameObject.AddComponent<TutorialController>();
        // Add throws on a key that is already present if this is a standard dictionary, so each
        // type is registered once.
        controller.TutorialDictionary.Add(TutorialType.Tap, Add<TapTutorial>(kit, root, "TapTutorial"));
        controller.TutorialDictionary.Add(TutorialType.Drag, Add<DragTutorial>(kit, root, "DragTutorial"));
        return controller;
    }

    private static T Add<T>(UiKit kit, Transform parent, string name) where T : TutorialBase, new()
    {
        var rect = UiKit.Fill(parent, name);
        var tutorial = rect.GameObject.AddComponent<T>();
        // The tutorial keeps the hand's RectTransform, not its Image, so it can place the hand but
        // needs another lookup to tint it.
        tutorial.HandImage = UiKit.Picture(rect, "Hand", kit.Icons.TutorialHand(), new Vector2(170f, 170f), new Vector2(40f, -190f)).RectTransform;
        tutorial.Text = UiKit.Label(rect, "Text", "", 88f, new Vector2(1200f, 130f), new Vector2(0f, 40f), shadow: 6f);
        // Hidden only after the hand and text are assigned. The object stays registered while
        // inactive, so whoever plays the tutorial has to activate it.
        rect.GameObject.SetActive(false);
        return tutorial;
    }
}
