namespace Engine.Animation;

/// <summary>What a state change of an animation controller was: from which state to which.</summary>
public readonly record struct AnimationStateChange(AnimationController Controller, string Previous, string Current);
