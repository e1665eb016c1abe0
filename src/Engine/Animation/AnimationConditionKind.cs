namespace Engine.Animation;

public enum AnimationConditionKind
{
    /// <summary>A bool parameter is true.</summary>
    IsTrue,

    /// <summary>A bool parameter is false.</summary>
    IsFalse,

    /// <summary>A trigger is set; taking the transition consumes it.</summary>
    Triggered,
}
