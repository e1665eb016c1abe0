using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Tweens;
using Engine.UI;

namespace YardDash.Game.Flow;

/// <summary>
/// The full-screen cover faded in and out around every level change. The fades run on unscaled time, so a
/// paused game still fades; the fade-out takes <see cref="CrossfadeOut"/> times the cover's current alpha, so a
/// half-shown cover clears in half the time. A fade cut short by a new call is first brought to its end state.
/// </summary>
public sealed class CrossfadeBehaviour : Behaviour
{
    public const string BeginMessage = "Begin TRANSITION";
    public const string EndMessage = "End TRANSITION";

    private static CrossfadeBehaviour? _instance;

    private Image? _image;
    private Color _openColor;
    private Color _closeColor;
    private bool _colorsTaken;
    private bool _triggered;
    private Tween _tween;

    /// <summary>The cover registered when it woke; a later one destroys itself.</summary>
    public static CrossfadeBehaviour? Instance => _instance.IsLive() ? _instance : null;

    /// <summary>Seconds of the fade to the covering colour.</summary>
    public float CrossfadeIn { get; set; }

    /// <summary>Seconds of the fade back to transparent, for a fully opaque cover.</summary>
    public float CrossfadeOut { get; set; }

    /// <summary>The faded image: the one set, or the one on this object. Its designed colour is the covering colour.</summary>
    public Image Image
    {
        get
        {
            _image ??= GetComponent<Image>()
                ?? throw new InvalidOperationException("The cross-fade cover '" + GameObject.Name + "' has no image to fade.");
            if (!_colorsTaken)
            {
                _openColor = _image.Color;
                _closeColor = _openColor.WithAlpha(0f);
                _colorsTaken = true;
            }

            return _image;
        }
        set
        {
            _image = value;
            _colorsTaken = false;
        }
    }

    /// <summary>Fades the cover in; <paramref name="transitionActiveCallback"/> runs once it is fully shown.</summary>
    public void BeginTransition(Action? transitionActiveCallback)
    {
        EngineLog.Current.Info(BeginMessage);
        var image = Image;
        FinishRunningFade();
        image.Color = _closeColor;
        _triggered = true;
        GameObject.SetActive(true);
        Fade(_openColor, CrossfadeIn, transitionActiveCallback);
    }

    /// <summary>Fades the cover out; <paramref name="transitionCompleteCallback"/> runs after it is hidden.</summary>
    public void EndTransition(Action? transitionCompleteCallback)
    {
        EngineLog.Current.Info(EndMessage);
        var image = Image;
        FinishRunningFade();
        Fade(_closeColor, CrossfadeOut * image.Color.A, () =>
        {
            GameObject.SetActive(false);
            transitionCompleteCallback?.Invoke();
        });
    }

    protected override void Awake()
    {
        if (!_triggered)
            GameObject.SetActive(false);
        if (Instance is { } registered && registered != this)
        {
            Destroy(GameObject);
            return;
        }

        _instance = this;
    }

    // A fade of no length ends at once: a tween would only end on the next frame.
    private void Fade(Color target, float seconds, Action? onDone)
    {
        if (seconds <= 0f)
        {
            Image.Color = target;
            onDone?.Invoke();
            return;
        }

        _tween = Image.TweenColor(target, seconds)
            .WithEase(Ease.Linear)
            .WithUnscaledTime()
            .WhenCompleted(onDone);
    }

    private void FinishRunningFade()
    {
        if (_tween.IsActive)
            _tween.Complete();
        _tween = default;
    }
}
