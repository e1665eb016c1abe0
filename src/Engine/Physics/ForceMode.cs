namespace Engine.Physics;

/// <summary>How a vector given to <see cref="Rigidbody.AddForce"/> changes the velocity.</summary>
public enum ForceMode
{
    /// <summary>A force over one physics step: Δv = F × dt / mass.</summary>
    Force,

    /// <summary>An acceleration over one physics step, mass ignored: Δv = a × dt.</summary>
    Acceleration,

    /// <summary>An instant impulse: Δv = J / mass.</summary>
    Impulse,

    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange,
}
