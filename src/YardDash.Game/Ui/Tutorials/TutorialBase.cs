using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Zel.Foundation.Routines;

namespace YardDash.Game.Ui.Tutorials;

/// <summary>
/// A hint over the game (an animated hand and a line of text) that stays until the player makes the gesture it
/// asks for. The hand's picture and the label are set by the scene. It finishes on the first frame after
/// <see cref="IsClicked"/> became true.
/// </summary>
public abstract class TutorialBase : Behaviour
{
    private bool _isClicked;
    private int _clickedFrame;

    /// <summary>The rect of the hand picture.</summary>
    public RectTransform? HandImage { get; set; }

    /// <summary>The label of the hint.</summary>
    public TextLabel? Text { get; set; }

    public float SpeedMultiplier { get; set; }

    /// <summary>The gesture happened; the tutorial finishes on the next frame.</summary>
    public bool IsClicked
    {
        get => _isClicked;
        set
        {
            _isClicked = value;
            if (value)
                _clickedFrame = World.Time.FrameCount;
        }
    }

    /// <summary>Shows the tutorial and waits for the gesture; an empty text keeps the label's text.</summary>
    public virtual void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        IsClicked = false;
        GameObject.SetActive(true);
        SpeedMultiplier = speedMultiplier;
        if (!string.IsNullOrEmpty(text) && Text is not null)
            Text.Text = text;
        // Routines resume after the input phase, so a tap would pass the condition on its own frame; the frame
        // stamp keeps the finish on the frame after the gesture, whichever phase raised it.
        CoroutineController.DoAfterCondition(() => _isClicked && World.Time.FrameCount > _clickedFrame, () =>
        {
            GameObject.SetActive(false);
            HandImage?.KillTweens(complete: true);
            onComplete?.Invoke();
        });
    }

    public virtual void OnFinish() => IsClicked = true;
}
