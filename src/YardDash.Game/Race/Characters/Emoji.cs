using System.Numerics;
using Engine.Core;
using Engine.Tweens;

namespace YardDash.Game.Race.Characters;

/// <summary>
/// An emote the player shows: made from its template at a point, it rises one unit over its life time and is then
/// removed. One record shows at most one emote at a time; calls during its life are dropped.
/// </summary>
public sealed class Emoji
{
    private bool _canCreate = true;

    /// <summary>The emote's template.</summary>
    public Template? Prefab { get; set; }

    /// <summary>True while no emote of this record is on screen.</summary>
    public bool CanCreate => _canCreate;

    public void Show(Vector3 position, float lifeTime)
    {
        if (!_canCreate || Prefab is not { } prefab)
            return;
        _canCreate = false;
        var emote = prefab.Instantiate(parent: null, position);
        emote.Transform.TweenPosition(position + Vector3.UnitY, lifeTime).WhenCompleted(() =>
        {
            _canCreate = true;
            EngineObject.Destroy(emote);
        });
    }
}
