namespace Engine.Animation;

/// <summary>
/// A state of an animation graph: a name the visuals read (walk, cast, dance, …) and the length of its motion,
/// which turns time in state into the normalised time that exit times compare with.
/// </summary>
public sealed record AnimationState(string Name, float Length = 1f, bool Loops = true);
