/*
 * Decides the next step of quality tuning from the latest measured frame rate. ApplyResult goes on
 * only while tuning is open and a snapshot waits; it may set the target to 30, then works out the
 * ratio to the target and the change since the previous snapshot. From these, Decide either tries
 * another setting through SetQualitySetting or ends tuning through SetFinalQualitySetting, which
 * stores, reports and announces the result.
 */
using System.Globalization;
using Engine.Device;

namespace Zel.Sdk.Performance;

public partial class ZelGmLiveTune
{
    /// <summary>Moves the setting by the last snapshot, or fixes it when the target is met or nothing improves.</summary>
    public void ApplyResult()
    {
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return;
        }

        if (!_waitingForApplyResult)
        {
            Log.Debug("No Snapshot to Apply");
            return;
        }

        // A negative previous rate means there is none to compare with; this snapshot is given up
        // by clearing the flag, and no setting changes.
        if (_isConfigApplied && _fpsOnPreviousSnapshot < 0f)
        {
            Log.Debug("Config applied but previous snapshot is NOT available. Wait for next capture.");
            _waitingForApplyResult = false;
            return;
        }

        _waitingForApplyResult = false;
        var last = _fpsOnlastSnapshot;
        if (last <= _minInitialFpsLimit || (_currentQualitySetting <= 5 && last <= _minInitialFpsLimit * 2))
            _targetFps = 30;

        var ratio = last / _targetFps;
        // Both figures are fractions of the target: with 18 before, 24 now and a target of 30, the
        // ratio is 0.8 and the increase 0.2.
        var increase = (last - _fpsOnPreviousSnapshot) / _targetFps;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "FpsToTarget: {0},\nIncreaseInLastTry: {1},\nFpsOnPreviousSnapshot: {2},\nCurrentQualitySetting: {3}",
            ratio, increase, _fpsOnPreviousSnapshot, _currentQualitySetting));
        Decide(ratio, increase, last);
    }

    private void Decide(float ratio, float increase, float last)
    {
        // The first comparison is in 32-bit float, the finer ones in double on the float values.
        if (ratio > 0.9f && ratio > 0.95 && increase > 0.3 && _fpsOnPreviousSnapshot >= 0f)
        {
            Log.Debug("Target FPS is reached. But There was too big difference try higher value");
            // Rounding can land on the current setting, which would try nothing new: 5 and 6 give
            // 5.5, rounded to 6, so 7 is tried.
            var midway = Midway();
            SetQualitySetting(midway == _currentQualitySetting ? _currentQualitySetting + 1 : midway);
        }
        else if (ratio > 0.9f)
        {
            Log.Debug("Target FPS is reached");
            SetFinalQualitySetting(_currentQualitySetting);
        }
        else if (Math.Abs((double)increase) < 0.05)
        {
            Log.Debug("Nothing changed on last try, stay! targetFrameRate:" + Text(last));
            SetFinalQualitySetting(_currentQualitySetting);
        }
        else if (increase < -0.2)
        {
            Log.Debug("Gone too bad, try lower value");
            // The same guard downwards: from 7 to 8 the midpoint 7.5 rounds to 8, the current
            // setting, so 7 is tried.
            var midway = Midway();
            SetQualitySetting(midway == _currentQualitySetting ? _currentQualitySetting - 1 : midway);
        }
        else if (increase < -0.05)
        {
            Log.Debug("Gone a little bad, go back and stay");
            SetQualitySetting(_previousQualitySetting);
            // The field is read again after the move back, so the setting now in force is the one
            // fixed.
            SetFinalQualitySetting(_currentQualitySetting);
        }
        else
        {
            Log.Debug("Got better");
            // Better but still at most 0.9 of the target, so the setting must go down: a
            // calculated value that is not lower is replaced by one step down.
            var calculated = CalculateQualitySetting(last, _targetFps);
            SetQualitySetting(calculated >= _currentQualitySetting ? _currentQualitySetting - 1 : calculated);
        }
    }

    /// <summary>Halfway between the previous and the current setting, halves to even.</summary>
    private int Midway() => (int)Math.Round((_previousQualitySetting + _currentQualitySetting) * 0.5, MidpointRounding.ToEven);

    /// <summary>Fixes the setting for good: stored for the next runs, the frame rate reached becomes the target, reported.</summary>
    private void SetFinalQualitySetting(int qualitySetting)
    {
        var fps = _fpsOnlastSnapshot;
        IsTuningCompleted = true;
        Log.Info("Best value for Quality Setting is: " + Text(qualitySetting) + ", best FPS available: " + Text(fps));
        var preferences = Preferences;
        preferences.SetInt(QualitySettingKey, qualitySetting);
        preferences.Save();
        // The cast drops the fraction, so 58.7 becomes a cap of 58.
        Application.TargetFrameRate = (int)fps;
        if (qualitySetting != _receivedQualitySetting)
            _source = LiveTuneSource.Runtime;
        ReportPerformance(qualitySetting, _initialFps, (int)fps);
        TuningCompleted?.Invoke(qualitySetting, (int)fps, _source);
    }
}
