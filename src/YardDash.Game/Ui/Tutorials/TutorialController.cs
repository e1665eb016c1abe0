using Engine.Core;
using Engine.Logging;
using Zel.Foundation.Utils;
using YardDash.Game.Model;

namespace YardDash.Game.Ui.Tutorials;

/// <summary>Holds one tutorial per <see cref="TutorialType"/> and runs at most one of them at a time.</summary>
public sealed class TutorialController : SingletonBehaviour<TutorialController>
{
    public const string AlreadyRunningMessage = "There is a tutorial which is currently running!";

    // The word "type" is the message's own text, not the requested kind.
    public const string NotRegisteredMessage = "There is not a tutorial with type: type";
    public const string NoActiveTutorialMessage = "There is not an active tutorial!";

    private TutorialBase? _activeTutorial;

    /// <summary>The tutorials by kind, filled by the scene.</summary>
    public TutorialDictionary TutorialDictionary { get; } = new();

    /// <summary>The running tutorial, or null.</summary>
    public TutorialBase? ActiveTutorial => _activeTutorial;

    /// <summary>
    /// Shows the tutorial of the kind until its gesture happens, then calls <paramref name="onComplete"/>. While
    /// another runs, the request is dropped with an error and its completion never comes.
    /// </summary>
    public void Play(TutorialType type, Action? onComplete, string text, float speedMultiplier)
    {
        if (_activeTutorial is not null)
        {
            EngineLog.Current.Error(AlreadyRunningMessage);
            return;
        }

        if (!TutorialDictionary.TryGetValue(type, out var tutorial) || !tutorial.IsLive())
        {
            EngineLog.Current.Error(NotRegisteredMessage);
            return;
        }

        _activeTutorial = tutorial;
        // The slot is free before the caller's completion runs, so that completion may start the next tutorial.
        tutorial.Animate(() =>
        {
            _activeTutorial = null;
            onComplete?.Invoke();
        }, text, speedMultiplier);
    }

    /// <summary>Finishes the running tutorial as if its gesture had happened; it completes on the next frame.</summary>
    public void StopActiveTutorial()
    {
        if (_activeTutorial is not null)
            _activeTutorial.OnFinish();
        else
            EngineLog.Current.Warning(NoActiveTutorialMessage);
    }

    protected override void OnAwake()
    {
    }
}
