/*
 * Writes one "who:call" entry per lifecycle callback into a recorder shared by all instances, so a
 * test can check the order of calls across several objects.
 */
using Engine.Core;

namespace Engine.Tests.Support;

/// <summary>Records every lifecycle call it receives into the recorder set before it wakes.</summary>
public class RecordingBehaviour : Behaviour
{
    /// <summary>
    /// Static, so a test sets its own recorder before creating behaviours; while it is null, calls
    /// are dropped.
    /// </summary>
    public static CallRecorder? Recorder { get; set; }

    public string Label { get; set; } = "";

    /// <summary>
    /// Worked out at each call, so a label set after Awake shows only in later entries.
    /// </summary>
    private string Who => string.IsNullOrEmpty(Label) ? Name : Label;

    protected override void Awake() => Recorder?.Add($"{Who}:Awake");

    protected override void OnEnable() => Recorder?.Add($"{Who}:OnEnable");

    protected override void Start() => Recorder?.Add($"{Who}:Start");

    protected override void FixedUpdate() => Recorder?.Add($"{Who}:FixedUpdate");

    protected override void Update() => Recorder?.Add($"{Who}:Update");

    protected override void LateUpdate() => Recorder?.Add($"{Who}:LateUpdate");

    protected override void OnDisable() => Recorder?.Add($"{Who}:OnDisable");

    protected override void OnDestroy() => Recorder?.Add($"{Who}:OnDestroy");

    /// <summary>
    /// The flag prints as True or False, for example "door:Pause(True)".
    /// </summary>
    protected override void OnApplicationPause(bool paused) => Recorder?.Add($"{Who}:Pause({paused})");

    protected override void OnApplicationFocus(bool focused) => Recorder?.Add($"{Who}:Focus({focused})");

    protected override void OnApplicationQuit() => Recorder?.Add($"{Who}:Quit");
}
