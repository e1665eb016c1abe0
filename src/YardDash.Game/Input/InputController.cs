using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;
using Zel.Foundation.Log;
using Zel.Foundation.Routines;
using Zel.Foundation.Utils;
using YardDash.Game.Model;

namespace YardDash.Game.Input;

/// <summary>
/// Turns the touches that land on a full-screen catcher into game input: press and release, the press position,
/// the start of a drag once the finger has travelled <see cref="InitialInputTreshold"/> inches, and the drag as a
/// direction of the chosen <see cref="InputType"/>. The engine's UI event system calls the pointer handlers (the
/// catcher is a child of this object, so its touches bubble up here); switched off, only the press state and the
/// scaled drag are still reported.
/// </summary>
public sealed partial class InputController : SingletonBehaviour<InputController>,
    IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Inches the finger travels from the press before a drag counts.</summary>
    public const float InitialInputTreshold = 0.005f;

    private Camera? _mainCamera;
    private bool _active = true;
    private Vector2 _dragStart;
    private Vector2 _halfScreen;
    private bool _joystickEnabled;
    private bool _idle;
    private bool _dragBeginPending;
    private PointerEventData? _lastBeginEvent;

    /// <summary>How a drag becomes a direction; set by the scene.</summary>
    public InputType InputType { get; set; }

    /// <summary>The full-screen image that receives the touches; <see cref="Toggle"/> shows and hides its object.</summary>
    public Image? RaycastCatcher { get; set; }

    public string WaitJoystickCoroutineKey { get; set; } = "WaitForJoystick";

    /// <summary>True after a drag ended, until the next drag is confirmed.</summary>
    public bool Idle => _idle;

    /// <summary>Where the current drag began.</summary>
    public Vector2 DragStart => _dragStart;

    /// <summary>Whether the scene has an input controller; unlike <see cref="SingletonBehaviour{T}.Instance"/>, asking logs nothing.</summary>
    public static bool Exists => World.Current?.FindFirstObjectByType<InputController>() is not null;

    public Camera? MainCamera => _mainCamera.IsLive() ? _mainCamera : _mainCamera = Camera.Main;

    internal ZelLog Log { get; } = new(nameof(InputController), DebugLevels.Info);

    /// <summary>The screen's real pixel density; the drag threshold in pixels follows from it.</summary>
    private static float ScreenDpi => DeviceScreen.Dpi;

    /// <summary>The drawable area that pointer positions are measured in.</summary>
    private static Vector2 ScreenSize => UiScreen.Current.Size;

    /// <summary>Pixels the finger must travel beyond the press: <see cref="InitialInputTreshold"/> inches at the screen's dpi.</summary>
    public static float DragThresholdPixels => ScreenDpi * InitialInputTreshold;

    protected override void OnAwake()
    {
    }

    protected override void Start()
    {
        _halfScreen = ScreenSize * 0.5f;
        _joystickEnabled = false;
        _idle = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var signals = InputSignals.Current;
        if (_active)
            signals.PointerDown?.Invoke(eventData.PressPosition);
        signals.IsPressed = true;
        signals.Pressed?.Invoke(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var signals = InputSignals.Current;
        if (_active)
            signals.PointerUp?.Invoke();
        StopWaitingForJoystick();
        signals.IsPressed = false;
        signals.Pressed?.Invoke(false);
        _dragBeginPending = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragStart = eventData.Position;
        CoroutineController.StartCoroutine(WaitForJoystickEnabled(), WaitJoystickCoroutineKey, overrideIfExists: true,
            isStopped => OnJoystickWaitFinished(isStopped, eventData));
    }

    public void OnDrag(PointerEventData eventData) => ProcessDrag(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        _joystickEnabled = false;
        _idle = true;
        if (_active)
            InputSignals.Current.DragEnd?.Invoke(eventData);
        else
            _dragBeginPending = false;
    }

    /// <summary>Switches the game events on or off and shows or hides the catcher; a drag in progress carries on.</summary>
    public void Toggle(bool on)
    {
        _joystickEnabled = false;
        _active = on;
        RaycastCatcher?.GameObject.SetActive(on);
        if (on && IsPressed)
        {
            if (_lastBeginEvent is not null)
                ProcessDrag(_lastBeginEvent);
            _dragBeginPending = true;
        }

        StopWaitingForJoystick();
    }

    public void Reset()
    {
        var signals = InputSignals.Current;
        signals.IsPressed = false;
        signals.Pressed?.Invoke(false);
        Toggle(false);
    }

    /// <summary>The direction of a drag in the current <see cref="InputType"/>.</summary>
    public Vector2 CalculateInputDirection(PointerEventData eventData) => InputType switch
    {
        InputType.LocalJoystick => eventData.Position - eventData.PressPosition,
        InputType.ScreenSpace => eventData.Position - _halfScreen,
        InputType.ScaledScreenSpace => eventData.Position / ScreenSize,
        _ => eventData.Position,
    };

    private void ProcessDrag(PointerEventData eventData)
    {
        if (!_joystickEnabled && Vector2.Distance(eventData.PressPosition, eventData.Position) > DragThresholdPixels)
            _joystickEnabled = true;
        var signals = InputSignals.Current;
        if (InputType == InputType.ScaledScreenSpace)
        {
            var scaled = CalculateInputDirection(eventData);
            signals.ScaledDragging?.Invoke(new Vector3(scaled, 0f));
            return;
        }

        if (InputType == InputType.LocalJoystick && !_joystickEnabled)
            return;
        var direction = CalculateInputDirection(eventData);
        var raw = new Vector3(direction, 0f);
        var ground = new Vector3(direction.X, 0f, direction.Y);
        var heading = MainCamera?.Transform.EulerAngles.Y ?? 0f;
        var turned = Vector3.Transform(ground, RotationMath.FromEulerDegrees(new Vector3(0f, heading, 0f)));
        if (!_active)
            return;
        if (_dragBeginPending)
        {
            _dragBeginPending = false;
            signals.DragBegin?.Invoke(new Vector3(eventData.PressPosition, 0f));
        }

        signals.Dragging?.Invoke(eventData.Position, eventData.Delta);
        signals.DragInProgress?.Invoke(turned, raw);
    }

    private IEnumerator WaitForJoystickEnabled()
    {
        while (!_joystickEnabled)
            yield return null;
    }

    private void OnJoystickWaitFinished(bool isStopped, PointerEventData eventData)
    {
        if (isStopped)
            return;
        _idle = false;
        if (_active)
        {
            InputSignals.Current.DragBegin?.Invoke(new Vector3(eventData.PressPosition, 0f));
            _lastBeginEvent = eventData;
        }
        else
        {
            _dragBeginPending = true;
        }
    }

    private void StopWaitingForJoystick()
    {
        if (CoroutineController.IsCoroutineRunning(WaitJoystickCoroutineKey))
            CoroutineController.StopCoroutine(WaitJoystickCoroutineKey);
    }
}
