using System.Collections;
using Engine.Routines;
using Zel.Navigation.Popups;
using Zel.Navigation.Views;

namespace Zel.Navigation.Tests.Support;

/// <summary>A panel that reports itself opened as soon as it is shown, as the game's panels do.</summary>
public class ReportingPanel : PanelView
{
    public override void Open(PanelParams parameters)
    {
        base.Open(parameters);
        OnOpened();
    }
}

/// <summary>
/// A panel with entrance animations that the test finishes by hand. It reports itself opened when it is shown, or,
/// with <see cref="ReportsOpenedAfterAnimations"/>, only when its animations end.
/// </summary>
public sealed class AnimatedPanel : PanelView, IPanelAnimationsHandler
{
    private bool _finished;

    public event Action<bool>? AllAnimationsFinished;

    public bool ReportsOpenedAfterAnimations { get; set; }

    public bool IsAnimationsFinished() => _finished;

    public override void Open(PanelParams parameters)
    {
        _finished = false;
        base.Open(parameters);
        if (!ReportsOpenedAfterAnimations)
            OnOpened();
    }

    public void FinishAnimations()
    {
        _finished = true;
        ReportAnimationsEnded(isSkipped: false);
    }

    /// <summary>Reports the animations as skipped while the panel still counts them as running.</summary>
    public void SkipAnimations() => ReportAnimationsEnded(isSkipped: true);

    private void ReportAnimationsEnded(bool isSkipped)
    {
        if (ReportsOpenedAfterAnimations)
            OnOpened();
        AllAnimationsFinished?.Invoke(isSkipped);
    }
}

public sealed class TestPopup : PopupView
{
    public List<object?> RestoreArgs { get; } = [];

    public bool Success
    {
        set => IsSuccess = value;
    }

    public override void Restore(object? restoreArgs)
    {
        RestoreArgs.Add(restoreArgs);
        base.Restore(restoreArgs);
    }
}

/// <summary>An asynchronous popup whose preparation takes a set time of real time.</summary>
public sealed class TestAsyncPopup : AsyncPopupView
{
    public float PreparationSeconds { get; set; } = 1f;

    public bool ConditionsHold { get; set; } = true;

    public List<AsyncPopupParams?> CheckedWith { get; } = [];

    public AsyncPopupParams? CurrentParams => PopupParams;

    public override bool CheckRequiredConditions(AsyncPopupParams? parameters)
    {
        CheckedWith.Add(parameters);
        return ConditionsHold;
    }

    /// <summary>The frame on which the last preparation ended, or -1.</summary>
    public int PreparedAtFrame { get; private set; } = -1;

    public override IEnumerator InitializeContent()
    {
        PreparedAtFrame = -1;
        yield return new WaitForSecondsRealtime(PreparationSeconds);
        PreparedAtFrame = World.Time.FrameCount;
    }
}
