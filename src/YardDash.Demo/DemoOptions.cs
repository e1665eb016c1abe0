namespace YardDash.Demo;

/// <summary>What the demo scene contains; the benchmark asks for a crowded version.</summary>
public sealed record DemoOptions
{
    /// <summary>Extra props scattered over the yard (each one mesh renderer).</summary>
    public int ScatteredProps { get; init; } = 60;

    /// <summary>Particles of an extra steady cloud over the lanes (0: none).</summary>
    public int CloudParticles { get; init; }

    /// <summary>How far down the yard (metres from the start) the props are scattered.</summary>
    public float ScatterLength { get; init; } = 110f;

    /// <summary>Seed of the scatter layout.</summary>
    public int Seed { get; init; } = 7;
}
