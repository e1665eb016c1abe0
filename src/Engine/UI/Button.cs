using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A clickable element: a press and a release on it raise <see cref="OnClick"/> once, while it is interactable (and
/// no canvas group above forbids it). Its target graphic is tinted for normal, hover, pressed and disabled; with a
/// <see cref="PressedScale"/> below 1 it also squashes while held.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _keyDown;
    private Graphic? _targetGraphic;
    private ButtonColors _colors = ButtonColors.Default;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _fadeElapsed;
    private bool _squashed;
    private Vector3 _restScale = Vector3.One;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value)
                _pointerDown = _keyDown = false;
            ApplyState(instant: false);
        }
    }

    /// <summary>The graphic that shows the state tint; by default the first graphic on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            ApplyState(instant: true);
        }
    }

    public ButtonColors Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyState(instant: true);
        }
    }

    /// <summary>The scale factor while pressed (1: no squash).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && CanvasGroup.Evaluate(Transform).Interactable;

    public ButtonState State
    {
        get
        {
            if (!IsInteractable)
                return ButtonState.Disabled;
            if ((_pointerDown && _pointerInside) || _keyDown)
                return ButtonState.Pressed;
            return _pointerInside ? ButtonState.Hover : ButtonState.Normal;
        }
    }

    /// <summary>Clicks the button from code (a keyboard shortcut): listeners run if it is interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable)
            return false;
        OnClick.Invoke();
        return true;
    }

    /// <summary>
    /// A key (a shortcut) goes down on the button: it looks pressed (tint and squash) as under a held pointer,
    /// until <see cref="ReleaseKey"/>.
    /// </summary>
    public void PressKey()
    {
        if (!IsInteractable)
            return;
        _keyDown = true;
        ApplyState(instant: false);
    }

    /// <summary>The key goes up: the button is released and, if it was pressed by the key, clicks, as a pointer released over it does.</summary>
    public bool ReleaseKey()
    {
        if (!_keyDown)
            return false;
        _keyDown = false;
        ApplyState(instant: false);
        return Click();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable)
            return;
        _pointerDown = true;
        ApplyState(instant: false);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        ApplyState(instant: false);
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState(instant: false);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState(instant: false);
    }

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        _pointerDown = false;
        _keyDown = false;
        _pointerInside = false;
        Unsquash();
        if (TargetGraphic is { } graphic)
            graphic.Tint = _colors.Normal;
    }

    protected override void Update()
    {
        // Canvas groups can change interactability without telling the button; follow them here.
        var target = TintFor(State);
        if (target != _tintTo)
            StartFade(target);
        var graphic = TargetGraphic;
        if (graphic is null || graphic.Tint == _tintTo)
            return;
        _fadeElapsed += World.Time.UnscaledDeltaTime;
        var t = _colors.FadeDuration <= 0f ? 1f : _fadeElapsed / _colors.FadeDuration;
        graphic.Tint = t >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
    }

    private void ApplyState(bool instant)
    {
        if (!IsAwake)
            return;
        var state = State;
        var target = TintFor(state);
        if (instant || _colors.FadeDuration <= 0f)
        {
            _tintFrom = _tintTo = target;
            if (TargetGraphic is { } graphic)
                graphic.Tint = target;
        }
        else if (target != _tintTo)
        {
            StartFade(target);
        }

        if (state == ButtonState.Pressed)
            Squash();
        else
            Unsquash();
    }

    private void StartFade(Color target)
    {
        _tintFrom = TargetGraphic?.Tint ?? _tintTo;
        _tintTo = target;
        _fadeElapsed = 0f;
    }

    private Color TintFor(ButtonState state) => state switch
    {
        ButtonState.Hover => _colors.Hover,
        ButtonState.Pressed => _colors.Pressed,
        ButtonState.Disabled => _colors.Disabled,
        _ => _colors.Normal,
    };

    private void Squash()
    {
        if (_squashed || PressedScale == 1f)
            return;
        _squashed = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * PressedScale;
    }

    private void Unsquash()
    {
        if (!_squashed)
            return;
        _squashed = false;
        Transform.LocalScale = _restScale;
    }
}
