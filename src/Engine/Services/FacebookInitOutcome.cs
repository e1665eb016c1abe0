namespace Engine.Services;

/// <summary>How the Facebook client stand-in answers an initialization (set by tests).</summary>
public enum FacebookInitOutcome
{
    /// <summary>Initializes and calls the completion callback at the next frame.</summary>
    Succeed,

    /// <summary>Stays uninitialized and calls the completion callback at the next frame.</summary>
    Fail,

    /// <summary>Never calls back.</summary>
    NeverAnswer,
}
