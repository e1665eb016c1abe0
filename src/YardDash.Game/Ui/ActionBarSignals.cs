using Engine.Core;
using YardDash.Game.Model;

namespace YardDash.Game.Ui;

/// <summary>
/// The process-wide state of the tool bar (<see cref="ActionBar.CanSwitch"/>, its refresh slot and its two
/// events), kept in a service of the running world like the other facades' state: a new world starts with
/// switching refused and no subscribers.
/// </summary>
internal sealed class ActionBarSignals
{
    public static ActionBarSignals Current => WorldSignals.Of<ActionBarSignals>();

    public bool CanSwitch { get; set; }

    public Action? OnSwitchStatusChanged { get; set; }

    public Action<int>? ToolWithIdSelected { get; set; }

    public Action<ToolTypes>? ToolTypeSelected { get; set; }

    /// <summary>Removes a handler; without a world (one being torn down) there is nothing to remove it from.</summary>
    public static void Remove<T>(Action<ActionBarSignals, T> remove, T handler)
    {
        if (World.Current?.GetService<ActionBarSignals>() is { } signals)
            remove(signals, handler);
    }
}
