using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings for a whole UI subtree: an alpha that multiplies every graphic below, whether the buttons below
/// accept input, and whether the graphics below can be hit at all. Groups further up combine with this one unless
/// it ignores them.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one have no effect on this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined settings of the enabled groups on an object and its ancestors.</summary>
    public static GroupState Evaluate(Transform from)
    {
        var state = GroupState.Default;
        for (var t = from; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.IsActiveAndEnabled)
                continue;
            state = new GroupState(state.Alpha * group._alpha, state.Interactable && group.Interactable, state.BlocksRaycasts && group.BlocksRaycasts);
            if (group.IgnoreParentGroups)
                break;
        }

        return state;
    }
}
