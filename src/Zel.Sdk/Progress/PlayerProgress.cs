using System.Globalization;
using Engine.Serialization;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Progress;

/// <summary>
/// One progress step: its name, how often it finished, the seconds counted and how it ended. Stored and uploaded
/// by its four members; the stopwatch counts the foreground time since the last save and is never stored.
/// </summary>
public sealed class PlayerProgress
{
    // The field names are the tracker's JSON member names; the record serializer reads them by name.
    [SerializeField] private string stepName = "";
    [SerializeField] private int stepCount;
    [SerializeField] private int stepDuration;
    [SerializeField] private int status;

    [NonSerialized] private readonly RealTimeStopwatch _stopwatch;

    /// <summary>For the record serializer: a step read back from stored text, its stopwatch made and not running.</summary>
    public PlayerProgress() => _stopwatch = new RealTimeStopwatch();

    /// <summary>A new running step: its stopwatch starts at once.</summary>
    public PlayerProgress(string name, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(name);
        stepName = name;
        _stopwatch = new RealTimeStopwatch(clock);
        _stopwatch.Start();
    }

    public string StepName => stepName;

    /// <summary>0 while running, 1 when finished, summed when finished steps are merged.</summary>
    public int StepCount => stepCount;

    /// <summary>Whole seconds counted so far.</summary>
    public int StepDuration => stepDuration;

    /// <summary>0 while running; the final status once finished.</summary>
    public int Status => status;

    /// <summary>The name followed by the status: L0071 is level 7 won.</summary>
    public string Key => stepName + status.ToString(CultureInfo.InvariantCulture);

    public bool IsCounting => _stopwatch.IsRunning;

    public void Pause() => _stopwatch.Stop();

    public void Resume() => _stopwatch.Start();

    /// <summary>Adds the counted time, rounded to whole seconds (halves to even), and leaves the stopwatch stopped at zero.</summary>
    public void SaveDuration()
    {
        _stopwatch.Stop();
        stepDuration += (int)Math.Round(_stopwatch.Elapsed.TotalSeconds, MidpointRounding.ToEven);
        _stopwatch.Reset();
    }

    public void Finalize(int finalStatus)
    {
        stepCount = 1;
        status = finalStatus;
        SaveDuration();
    }

    /// <summary>Merging: another finished step with the same key adds its count and duration to this one.</summary>
    public void Absorb(PlayerProgress other)
    {
        ArgumentNullException.ThrowIfNull(other);
        stepCount += other.stepCount;
        stepDuration += other.stepDuration;
    }

    /// <summary>A step read back from its stored members; its stopwatch is made and not running.</summary>
    internal static PlayerProgress FromStored(string name, int count, int duration, int finalStatus) =>
        new() { stepName = name, stepCount = count, stepDuration = duration, status = finalStatus };

    /// <summary>A copy of the stored members (the copy's stopwatch does not run).</summary>
    public PlayerProgress Copy() => FromStored(stepName, stepCount, stepDuration, status);
}
