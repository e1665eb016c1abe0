using System.Numerics;
using Engine.Core;
using YardDash.Game.Model;

namespace YardDash.Game.Race.Obstacles;

/// <summary>
/// Base of the obstacles that block a lane's obstacle segments. An obstacle names the one tool kind that counters
/// it and reacts to that tool's hits; it reports its removal through <see cref="Removed"/>, which none of this
/// game's obstacles does, so characters leave an obstacle segment by walking out of its volume.
/// </summary>
public abstract class ObstacleBehaviour : Behaviour
{
    private bool _hasRemoved;

    /// <summary>Raised by <see cref="OnRemoved"/>; the obstacle segment holding this obstacle completes on it.</summary>
    public event Action? Removed;

    /// <summary>The tool kind that clears this obstacle.</summary>
    public abstract ToolTypes CounterSpellType { get; }

    /// <summary>The id of the tool that clears this obstacle; every obstacle of this game gives its counter kind's value.</summary>
    public abstract int? CounterSpellID { get; }

    /// <summary>True once <see cref="OnRemoved"/> ran; characters stop casting at a removed obstacle.</summary>
    public virtual bool HasRemoved => _hasRemoved;

    public virtual void OnHit(ToolTypes type)
    {
    }

    public virtual void OnHit(int id)
    {
    }

    public virtual void OnHit(ToolTypes type, GameObject child)
    {
    }

    public virtual void OnHit(int id, GameObject child)
    {
    }

    /// <summary>A channelled tool's ray met the obstacle here; called once per physics step while the tool channels.</summary>
    public virtual void OnHit(Vector3 hitPosition)
    {
    }

    /// <summary>Marks the obstacle removed and raises <see cref="Removed"/>; for derived obstacles that can be cleared whole.</summary>
    protected virtual void OnRemoved()
    {
        _hasRemoved = true;
        Removed?.Invoke();
    }
}
