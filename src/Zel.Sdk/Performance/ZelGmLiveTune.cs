using System.Globalization;
using Engine.Device;
using Engine.Storage;
using Zel.Foundation.Log;
using Zel.Foundation.Routines;
using Zel.Foundation.Utils;
using Zel.Sdk.Core;

namespace Zel.Sdk.Performance;

/// <summary>
/// Adapts the rendering load to the device through the quality setting (1..10, turned into a render resolution by
/// the SDK controller) and the target frame rate (60, or 30 on weak devices). When the SDK is initialized it
/// applies the setting stored by an earlier run, or the tracker's, or measures for two seconds and lowers the
/// quality when frames are slow. The snapshot tuner moves the setting step by step until the target is met or
/// nothing improves, then stores the setting and reports it ("performance").
/// </summary>
public partial class ZelGmLiveTune
{
    public const int SampleRate = 10;
    public const string QualitySettingKey = ZelGmPreferenceKeys.QualitySetting;
    public const int QuickTuneSampleCount = 30;
    public const int QuickTuneSampleRate = 15;
    public const int MinQualitySetting = 1;
    public const int MaxQualitySetting = 10;

    private readonly Dictionary<int, float> _previousSamples = [];
    private readonly ZelGmFpsSampler _fpsSampler = new();
    private readonly int _minInitialFpsLimit = 20;
    private int _isLiveTuneEnabled = -1;
    private bool _isLiveTuneEnabledFromGameSettings;
    private LiveTuneSource _source = LiveTuneSource.None;
    private int _receivedQualitySetting;
    private int _targetFps = 60;
    private int _initialFps = -1;
    private float _fpsOnPreviousSnapshot = -1f;
    private float _fpsOnlastSnapshot = -1f;
    private bool _waitingForApplyResult;
    private bool _isConfigApplied;
    private int _previousQualitySetting = MaxQualitySetting;
    private int _currentQualitySetting = MaxQualitySetting;

    public ZelGmLiveTune()
    {
        ZelGm.DoAfterInitialized(OnSdkInitialized);
    }

    /// <summary>Raised each time a setting is applied; the SDK controller turns it into a resolution.</summary>
    public event Action<int>? QualitySettingsApplied;

    /// <summary>Raised when a final setting is fixed, with (setting, frame rate, source).</summary>
    public event Action<int, int, LiveTuneSource>? TuningCompleted;

    /// <summary>A final setting is in force for the rest of the run.</summary>
    public bool IsTuningCompleted { get; private set; }

    public ZelLog Log { get; } = new(nameof(ZelGmLiveTune), DebugLevels.Debug);

    /// <summary>The screen's resolution when tuning started.</summary>
    public int InitialWidth { get; private set; }

    public int InitialHeight { get; private set; }

    /// <summary>The setting in force.</summary>
    public int CurrentQualitySetting => _currentQualitySetting;

    /// <summary>The frame rate the app aims at while tuning.</summary>
    public int TargetFps => _targetFps;

    /// <summary>The tracker's "liveTuneEnabled" and the local switch ("LiveTuneEnabled", on unless stored 0).</summary>
    public bool IsLiveTuneEnabled
    {
        get
        {
            if (_isLiveTuneEnabled == -1)
            {
                var preferences = Preferences;
                _isLiveTuneEnabled = preferences.HasKey(ZelGmPreferenceKeys.LiveTuneEnabled)
                    ? preferences.GetInt(ZelGmPreferenceKeys.LiveTuneEnabled)
                    : 1;
            }

            return _isLiveTuneEnabled == 1 && _isLiveTuneEnabledFromGameSettings;
        }
        set
        {
            _isLiveTuneEnabled = value ? 1 : 0;
            Preferences.SetInt(ZelGmPreferenceKeys.LiveTuneEnabled, _isLiveTuneEnabled);
        }
    }

    private static IPreferences Preferences => ZelGmState.Current.RequireServices().Preferences;

    /// <summary>clamp(nearest(fps × 9 / target + 1), 1, 10) in 32-bit float, halves to even.</summary>
    public static int CalculateQualitySetting(float fps, int targetFps)
    {
        var raw = MathF.Round(fps * 9f / targetFps + 1f, MidpointRounding.ToEven);
        return (int)Math.Clamp(raw, MinQualitySetting, MaxQualitySetting);
    }

    /// <summary>Measures two seconds of real time and lowers the quality when frames reach at most 3/4 of the target.</summary>
    public void QuickTune()
    {
        if (!CanBeTuned())
            return;
        Log.Debug("QuickTune is started. Taking sample");
        _fpsSampler.TakeSample(QuickTuneSampleCount, QuickTuneSampleRate, OnQuickTuneMeasured);
    }

    /// <summary>Measures <paramref name="duration"/> seconds at <see cref="SampleRate"/> per second; <see cref="ApplyResult"/> acts on it.</summary>
    public void TakeSnapshot(int duration)
    {
        if (!CanBeTuned())
            return;
        Log.Debug("Taking Snapshot");
        _fpsSampler.TakeSample(SampleRate * duration, SampleRate, OnSnapshotMeasured);
    }

    public void ReportPerformance(int qualitySetting, int initialFps, int finalFps) =>
        CoroutineController.StartCoroutine(PerformanceReportRoutine(qualitySetting, initialFps, finalFps));

    /// <summary>Clamps to 1..10; a setting measured before ends the tuning on the best measured one.</summary>
    public virtual void SetQualitySetting(int qualitySetting)
    {
        var q = Math.Clamp(qualitySetting, MinQualitySetting, MaxQualitySetting);
        if (q == _currentQualitySetting)
        {
            ApplyQualitySetting(q);
            return;
        }

        var finalize = false;
        if (_previousSamples.ContainsKey(q))
        {
            Log.Debug("We are in a loop, choose best sample and continue");
            var (bestSetting, bestRate) = (0, 0f);
            foreach (var (setting, rate) in _previousSamples)
            {
                if (rate > bestRate)
                    (bestSetting, bestRate) = (setting, rate);
            }

            Log.Debug("## BEST SAMPLE: QualitySetting: " + Text(bestSetting) + ", FPS: " + Text(bestRate));
            q = bestSetting;
            _fpsOnlastSnapshot = bestRate;
            finalize = true;
        }

        Log.Debug("Set QualitySetting: " + Text(q));
        _previousQualitySetting = _currentQualitySetting;
        _currentQualitySetting = q;
        ApplyQualitySetting(q);
        if (finalize)
            SetFinalQualitySetting(q);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private void OnSdkInitialized(Dictionary<string, object?> parameters, ZelGmGameSettings gameSettings)
    {
        _isLiveTuneEnabledFromGameSettings = gameSettings.LiveTuneEnabled;
        if (!IsLiveTuneEnabled)
            return;
        InitialWidth = DeviceScreen.Width;
        InitialHeight = DeviceScreen.Height;
        _source = LiveTuneSource.None;
        CoroutineController.DoAfterFixedUpdate(() => LoadConfig(parameters));
    }

    private void LoadConfig(Dictionary<string, object?> parameters)
    {
        var stored = Preferences.GetInt(QualitySettingKey, -1);
        if (stored >= 0)
        {
            _receivedQualitySetting = stored;
            IsTuningCompleted = true;
            Log.Debug("Local Config will be applied. QualitySetting: " + Text(stored));
            ApplyReceivedQualitySetting(stored);
            return;
        }

        if (!InternetConnectionController.HasConnection)
        {
            QuickTune();
            return;
        }

        if (!parameters.TryGetValue(QualitySettingKey, out var member))
        {
            Log.Debug("Server did NOT return any QualitySetting");
            QuickTune();
            return;
        }

        var text = Convert.ToString(member, CultureInfo.CurrentCulture);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var received))
        {
            Log.Error("Server returned MALFORMED QualitySetting");
            QuickTune();
            return;
        }

        _source = LiveTuneSource.Remote;
        _receivedQualitySetting = received;
        Log.Debug("Received QualitySetting from Server. QualitySetting: " + Text(received));
        ApplyReceivedQualitySetting(received);
    }

    /// <summary>A stored setting completes tuning (the caller marks it); the tracker's leaves it open.</summary>
    private void ApplyReceivedQualitySetting(int qualitySetting)
    {
        Log.Info("Config will be applied. QualitySetting: " + Text(qualitySetting));
        SetQualitySetting(qualitySetting);
        _isConfigApplied = true;
    }

    private bool CanBeTuned()
    {
        if (!IsLiveTuneEnabled)
        {
            Log.Debug("LiveTune is DISABLED");
            return false;
        }

        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return false;
        }

        if (_waitingForApplyResult)
        {
            Log.Warning("There is unapplied results. Snapshot will NOT be taken");
            return false;
        }

        return true;
    }

    private void OnQuickTuneMeasured(float fps)
    {
        RecordSample(_currentQualitySetting, fps);
        if (fps / _targetFps > 0.75f)
        {
            Log.Debug("Average FPS: " + Text(fps) + ", No need to QuickTune!");
            return;
        }

        _initialFps = (int)fps;
        var q = CalculateQualitySetting(fps, _targetFps);
        Log.Debug("QuickTune is finished. Average FPS: " + Text(fps) + ", QualitySetting: " + Text(q));
        SetQualitySetting(q);
    }

    private void OnSnapshotMeasured(float fps)
    {
        Log.Debug("## Average FPS: " + Text(fps));
        RecordSample(_currentQualitySetting, fps);
        if (_fpsOnlastSnapshot < float.Epsilon && _initialFps == -1)
        {
            _initialFps = (int)fps;
            Log.Debug("Initial FPS: " + Text(_initialFps));
        }

        _fpsOnPreviousSnapshot = _fpsOnlastSnapshot;
        _fpsOnlastSnapshot = fps;
        _waitingForApplyResult = true;
    }

    private void RecordSample(int qualitySetting, float fps)
    {
        if (!_previousSamples.TryAdd(qualitySetting, fps))
            Log.Warning("Sample is ALREADY recorded");
    }

    /// <summary>Sets the target frame rate, switches vertical sync off and announces the setting.</summary>
    private void ApplyQualitySetting(int qualitySetting)
    {
        Application.TargetFrameRate = _targetFps;
        DeviceScreen.VSyncCount = 0;
        QualitySettingsApplied?.Invoke(qualitySetting);
    }
}
