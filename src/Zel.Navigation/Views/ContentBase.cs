using System.Numerics;
using Engine.Core;
using Engine.Tweens;

namespace Zel.Navigation.Views;

/// <summary>
/// Base of every view: a component on a user-interface object that exists from the start, hidden. Opening shows
/// the object and closing hides it; nothing is created or destroyed per opening. The managers subscribe to
/// <see cref="Opened"/> and <see cref="Closed"/> of the view they make active.
/// </summary>
public abstract class ContentBase : Behaviour
{
    private readonly Action _hideAndReportClosed;
    private Tween _scaleTween;

    protected ContentBase() => _hideAndReportClosed = HideAndReportClosed;

    /// <summary>Copied from the parameters at each opening.</summary>
    public string? ContentType { get; set; }

    public Action<bool>? CloseCallback { get; set; }

    public Action? OpenCallback { get; set; }

    /// <summary>The parameters of the last opening; they stay after closing, which restoring relies on.</summary>
    public ContentParams? Params { get; private set; }

    /// <summary>Raised when the view has opened.</summary>
    public event Action? Opened;

    /// <summary>Raised when the view has closed, with <see cref="IsSuccess"/>.</summary>
    public event Action<bool>? Closed;

    /// <summary>Raised when the view's object has been shown.</summary>
    public event Action? Opening;

    /// <summary>The result close listeners receive; false unless the deriving view sets it.</summary>
    protected bool IsSuccess { get; set; }

    /// <summary>Shows the view with the parameters: stores them, then shows the object.</summary>
    public virtual void Open(ContentParams parameters)
    {
        Initialize(parameters);
        InternalActivateContent();
    }

    /// <summary>Hides the view's object.</summary>
    public virtual void Close() => HideContent();

    /// <summary>Raises <see cref="Opened"/>, then invokes the open callback.</summary>
    public virtual void OnOpened()
    {
        Opened?.Invoke();
        OpenCallback?.Invoke();
    }

    /// <summary>Raises <see cref="Closed"/>, then invokes the close callback, both with <see cref="IsSuccess"/>.</summary>
    public virtual void OnClosed()
    {
        Closed?.Invoke(IsSuccess);
        CloseCallback?.Invoke(IsSuccess);
    }

    protected void Initialize(ContentParams parameters)
    {
        Params = parameters;
        OpenCallback = parameters.OpenCallback;
        CloseCallback = parameters.CloseCallback;
        ContentType = parameters.ContentType;
    }

    protected void InternalActivateContent()
    {
        GameObject.SetActive(true);
        Opening?.Invoke();
    }

    /// <summary>Raises <see cref="Opening"/>, for views that show themselves in their own way.</summary>
    protected void OnOpening() => Opening?.Invoke();

    /// <summary>What the default <see cref="Close"/> does; views with their own closing end with it.</summary>
    private protected void HideContent()
    {
        KillScaleTween();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Tweens the view's uniform scale on game time; a tween still running on the view is killed first, so an
    /// earlier animation can never complete (and open or close the view) after a newer one began.
    /// </summary>
    private protected void TweenScale(float endScale, float duration, Ease ease, Action onComplete)
    {
        KillScaleTween();
        _scaleTween = Transform.TweenScale(endScale, duration).WithEase(ease).WhenCompleted(onComplete);
    }

    /// <summary>Sets the scale to <see cref="ViewAnimations.HiddenScale"/> and scales in to 1.</summary>
    private protected void PlayOpeningAnimation(Action onComplete)
    {
        SetScale(ViewAnimations.HiddenScale);
        TweenScale(1f, ViewAnimations.OpeningDuration, Ease.OutBack, onComplete);
    }

    /// <summary>Scales out to <see cref="ViewAnimations.HiddenScale"/>, then hides and reports the view closed.</summary>
    private protected void PlayClosingAnimation() =>
        TweenScale(ViewAnimations.HiddenScale, ViewAnimations.ClosingDuration, Ease.InBack, _hideAndReportClosed);

    private protected void HideAndReportClosed()
    {
        HideContent();
        OnClosed();
    }

    private protected void SetScale(float scale)
    {
        KillScaleTween();
        Transform.LocalScale = new Vector3(scale);
    }

    private protected void KillScaleTween()
    {
        _scaleTween.Kill();
        _scaleTween = default;
    }
}
