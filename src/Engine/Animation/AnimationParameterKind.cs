namespace Engine.Animation;

public enum AnimationParameterKind
{
    /// <summary>Stays as set until set again.</summary>
    Bool,

    /// <summary>Set by a call, cleared when a transition that tests it is taken (or when reset).</summary>
    Trigger,
}
