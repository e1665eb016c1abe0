/*
 * Pairs a parameter name with a test; in AnimationController.Holds, IsFalse passes on a false
 * value and the other kinds on a true one.
 */
namespace Engine.Animation;

/// <summary>One test on a parameter that a transition needs.</summary>
public readonly record struct AnimationCondition(string Parameter, AnimationConditionKind Kind)
{
    public static AnimationCondition IsTrue(string parameter) => new(parameter, AnimationConditionKind.IsTrue);

    public static AnimationCondition IsFalse(string parameter) => new(parameter, AnimationConditionKind.IsFalse);

    public static AnimationCondition Triggered(string trigger) => new(trigger, AnimationConditionKind.Triggered);
}
