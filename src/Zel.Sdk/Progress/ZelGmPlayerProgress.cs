using System.Globalization;
using Engine.Storage;
using Zel.Foundation.Log;
using Zel.Sdk.Core;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Progress;

/// <summary>
/// Measures the foreground time of each step of the game (chiefly each level) and how it ended, merges finished
/// steps by name and status, and uploads them to the tracker until it has stored them. Created by the SDK with
/// the game's persistent-progress switch; the SDK controller forwards the app's pause and focus changes.
/// </summary>
public sealed partial class ZelGmPlayerProgress
{
    public const string PlayerProgressKey = ZelGmPreferenceKeys.PlayerProgress;
    public const string NonFinalizedPlayerProgressKey = ZelGmPreferenceKeys.NonFinalizedPlayerProgress;
    public const string RetryCoroutineKey = "gmRetrySendProgress";
    public const string SendCoroutineKey = "gmSendProgress";
    public const string GameStartKey = ZelGmPreferenceKeys.ProgressGameStart;
    public const string ProgressLevel = ZelGmPreferenceKeys.ProgressLevel;
    public const string GameStartStepName = "GameStart";
    public const float RetryInterval = 10f;

    /// <summary>Time-out of an upload, in seconds.</summary>
    public const int UploadTimeoutSeconds = 10;

    private readonly IPreferences _preferences;
    private readonly ZelGmServices _services;
    private ProgressDictionary _nonFinalizedProgressDictionary = new();
    private ProgressDictionary _finalizedPlayerProgressDictionary = new();
    private readonly List<PlayerProgress> _waitingToBeSentProgressList = [];
    private readonly bool _isPersistent;
    private readonly PlayerProgressCollection _playerProgressCollection = new();
    private bool _isTrackProgressActive;
    private bool _sendsAtInitialization;

    public ZelGmPlayerProgress(bool isPersistent, ZelGmServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        _preferences = services.Preferences;
        _isPersistent = isPersistent;
        ZelGm.DoAfterInitialized((_, settings) => _isTrackProgressActive = settings.TrackProgress);

        if (!GameStartTracked)
            StartStep(GameStartStepName);
        if (_preferences.HasKey(PlayerProgressKey))
        {
            _finalizedPlayerProgressDictionary = ReadStored(PlayerProgressKey);
            SendProgress();
        }

        if (_isPersistent && _preferences.HasKey(NonFinalizedPlayerProgressKey))
            _nonFinalizedProgressDictionary = ReadStored(NonFinalizedPlayerProgressKey);
    }

    public ZelLog Log { get; } = new(nameof(ZelGm), DebugLevels.Debug);

    /// <summary>The running steps by name.</summary>
    public IReadOnlyDictionary<string, PlayerProgress> RunningSteps => _nonFinalizedProgressDictionary;

    /// <summary>The finished steps not yet delivered, by key.</summary>
    public IReadOnlyDictionary<string, PlayerProgress> FinishedSteps => _finalizedPlayerProgressDictionary;

    /// <summary>The SDK's own level counter, 1 until the first won level.</summary>
    public int CurrentLevel => _preferences.GetInt(ProgressLevel, 1);

    private bool GameStartTracked
    {
        get => _preferences.GetInt(GameStartKey, 0) == 1;
        set => _preferences.SetInt(GameStartKey, value ? 1 : 0);
    }

    /// <summary>The step name of a level: "L" and at least three digits (L007, L1234).</summary>
    public static string LevelStepName(int level) => "L" + level.ToString("D3", CultureInfo.InvariantCulture);

    public void StartProgress() => StartProgress(CurrentLevel);

    public void StartProgress(int level)
    {
        if (!CheckLevel(level))
            return;
        if (!GameStartTracked)
        {
            GameStartTracked = true;
            StopStep(GameStartStepName, 1);
        }

        StartStep(LevelStepName(level));
    }

    public void PauseProgress() => PauseProgress(CurrentLevel);

    public void PauseProgress(int level)
    {
        if (CheckLevel(level))
            GetNonFinalizedProgress(LevelStepName(level), nameof(PauseProgress))?.Pause();
    }

    public void ResumeProgress() => ResumeProgress(CurrentLevel);

    public void ResumeProgress(int level)
    {
        if (CheckLevel(level))
            GetNonFinalizedProgress(LevelStepName(level), nameof(ResumeProgress))?.Resume();
    }

    public void StopProgress(int status) => StopProgress(CurrentLevel, status);

    public void StopProgress(int level, int status)
    {
        if (CheckLevel(level))
            StopStep(LevelStepName(level), status);
    }

    /// <summary>The app paused (true) or resumed (false); forwarded by the SDK controller.</summary>
    public void OnPauseStateChanged(bool paused)
    {
        if (paused)
            PauseAll();
        else
            ResumeAll();
    }

    /// <summary>The app gained (true) or lost (false) focus; forwarded by the SDK controller.</summary>
    public void OnFocusStateChanged(bool hasFocus)
    {
        if (hasFocus)
            ResumeAll();
        else
            PauseAll();
    }

    private bool CheckLevel(int level)
    {
        if (level >= 1)
            return true;
        Log.Error("Level can NOT be lower than 1!");
        return false;
    }

    private void StartStep(string name)
    {
        Log.Debug("Progress Started: " + name);
        var step = new PlayerProgress(name, _services.Clock);
        if (_nonFinalizedProgressDictionary.TryGetValue(name, out var running))
        {
            if (_isPersistent)
                running.Resume(); // continues a level that was running when the app was closed
            else
                Log.Error("Same progress with key: " + name + "is ALREADY being tracked!");
            return;
        }

        _nonFinalizedProgressDictionary.Add(name, step);
    }

    private void StopStep(string name, int status)
    {
        var step = GetNonFinalizedProgress(name, nameof(StopProgress));
        if (step is null)
            return;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Progress Stopped.Name:{0} Status:{1}", name, status));
        step.Finalize(status);
        _nonFinalizedProgressDictionary.Remove(name);
        // The counter moves before the step is handed on, so the save that keeps the step keeps the counter too.
        if (status == 1 && name.Contains('L', StringComparison.Ordinal))
            _preferences.SetInt(ProgressLevel, CurrentLevel + 1);
        SaveRunningSteps();
        HandToUpload(step);
    }

    private PlayerProgress? GetNonFinalizedProgress(string name, string context)
    {
        if (_nonFinalizedProgressDictionary.TryGetValue(name, out var step))
            return step;
        var message = "Player progress with key " + name + " does NOT exist!";
        Log.Error(message, nameof(GetNonFinalizedProgress));
        Log.Error(message, context);
        return null;
    }

    private void PauseAll()
    {
        if (_isPersistent)
        {
            foreach (var step in _nonFinalizedProgressDictionary.Values)
                step.SaveDuration();
            _preferences.SetString(NonFinalizedPlayerProgressKey, ProgressText.Write(_nonFinalizedProgressDictionary));
        }

        foreach (var step in _nonFinalizedProgressDictionary.Values)
            step.Pause();
    }

    private void ResumeAll()
    {
        foreach (var step in _nonFinalizedProgressDictionary.Values)
            step.Resume();
    }

    /// <summary>In persistent mode the running steps follow a stop at once, so a finished level never comes back after a kill.</summary>
    private void SaveRunningSteps()
    {
        if (!_isPersistent || !_preferences.HasKey(NonFinalizedPlayerProgressKey))
            return;
        var copy = new ProgressDictionary();
        foreach (var (name, step) in _nonFinalizedProgressDictionary)
            copy.Add(name, step.Copy());
        _preferences.SetString(NonFinalizedPlayerProgressKey, ProgressText.Write(copy));
        _preferences.Save();
    }

    private ProgressDictionary ReadStored(string key)
    {
        var text = _preferences.GetString(key);
        if (ProgressText.TryRead(text, out var stored))
            return stored;
        Log.Error("Stored progress under " + key + " can NOT be read and is dropped: " + text);
        _preferences.DeleteKey(key);
        return new ProgressDictionary();
    }
}
