using Engine.Animation;
using Engine.Core;
using Engine.Particles;
using YardDash.Game.Model;
using YardDash.Game.Race.Tools;

namespace YardDash.Game.Race.Characters;

/// <summary>
/// One of a character's bodies: the figure holding one tool. It drives the body's animation controller through a
/// few named parameters, casts its tool, and tells listeners when its stagger state changes. A body is active only
/// while it is its character's current body; its parameters persist while it is inactive.
/// </summary>
public sealed class CharacterBodyBehaviour : Behaviour
{
    public const string IdleSuffix = "Idle";

    public static readonly int Walking = AnimationController.ParameterId("Walking");
    public static readonly int Injured = AnimationController.ParameterId("Injured");
    public static readonly int CastingCompleted = AnimationController.ParameterId("CastingCompleted");
    public static readonly int Dance1 = AnimationController.ParameterId("Dance");
    public static readonly int Sad = AnimationController.ParameterId("Rejected");

    private static readonly Dictionary<ToolTypes, (int Idle, int Cast)> ToolTriggers = BuildToolTriggers();

    private AnimationController? _animator;
    private bool _staggered;

    /// <summary>Raised when the body casts its tool.</summary>
    public event Action? SpellCasted;

    /// <summary>Raised when the stagger state sent to the animation controller changes; carries the new state.</summary>
    public event Action<bool>? StaggerStatusChanged;

    /// <summary>Played when the body becomes active.</summary>
    public ParticleEffect? BodySwitchParticle { get; set; }

    /// <summary>The tool this body holds; set when the character's template is built.</summary>
    public Tool? Tool { get; set; }

    /// <summary>The animation controller on the body's own object, found the first time it is needed.</summary>
    public AnimationController Animator =>
        _animator.IsLive()
            ? _animator
            : _animator = GetComponent<AnimationController>()
                ?? throw new InvalidOperationException($"The body '{Name}' has no AnimationController on its object.");

    /// <summary>The stagger state last sent to the animation controller.</summary>
    public bool IsStaggered => _staggered;

    /// <summary>The trigger that starts the idle pose of a tool kind: its member name followed by "Idle".</summary>
    public static string IdleTriggerName(ToolTypes type) => type + IdleSuffix;

    /// <summary>The trigger that starts the cast of a tool kind: its member name.</summary>
    public static string CastTriggerName(ToolTypes type) => type.ToString();

    /// <summary>Activates the body and brings its animation in line with the character's state.</summary>
    public void Init(BodyState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        GameObject.SetActive(true);
        BodySwitchParticle?.Play(withChildren: true);
        Animator.SetTrigger(ToolTriggers[HeldTool.ToolType].Idle);
        ToggleMove(state.MovementEnabled);
        ToggleStagger(state.Injured);
    }

    public void Dispose() => GameObject.SetActive(false);

    public void ToggleMove(bool toggle) => Animator.SetBool(Walking, toggle);

    /// <summary>Sends a stagger change to the animation controller and the listeners; the same state again changes nothing.</summary>
    public void ToggleStagger(bool toggle)
    {
        if (toggle == _staggered)
            return;
        Animator.SetBool(Injured, toggle);
        StaggerStatusChanged?.Invoke(toggle);
        _staggered = toggle;
    }

    /// <summary>Fires the cast trigger of the tool's kind, tells the listeners, and casts the tool.</summary>
    public void CastTool()
    {
        var tool = HeldTool;
        Animator.SetTrigger(ToolTriggers[tool.ToolType].Cast);
        SpellCasted?.Invoke();
        tool.Cast(null);
    }

    public void EndCasting() => Animator.SetTrigger(CastingCompleted);

    public void Dance() => Animator.SetTrigger(Dance1);

    public void PlaySadAnim() => Animator.SetTrigger(Sad);

    /// <summary>For an animation event at the moment of the cast: raises <see cref="SpellCasted"/>.</summary>
    public void OnSpellCast() => SpellCasted?.Invoke();

    private Tool HeldTool => Tool ?? throw new InvalidOperationException($"The body '{Name}' holds no tool.");

    private static Dictionary<ToolTypes, (int Idle, int Cast)> BuildToolTriggers()
    {
        var triggers = new Dictionary<ToolTypes, (int, int)>();
        foreach (var type in Enum.GetValues<ToolTypes>())
            triggers[type] = (AnimationController.ParameterId(IdleTriggerName(type)), AnimationController.ParameterId(CastTriggerName(type)));
        return triggers;
    }
}
