namespace Engine.Hosting;

/// <summary>The places in the frame where engine systems (physics, input, tweens, renderer) run.</summary>
public enum FramePhase
{
    /// <summary>Inside every fixed step, after fixed updates: the physics step and its contact callbacks.</summary>
    Physics,

    /// <summary>After the fixed steps, before starts and updates: pointer and key events.</summary>
    Input,

    /// <summary>After updates and routines: tweens, particles, animation controllers.</summary>
    Animation,

    /// <summary>After late updates: drawing (windowed hosts only).</summary>
    Render,
}
