namespace Engine.Configuration;

/// <summary>Facts about the app itself (section "app").</summary>
public sealed record AppSettings
{
    public string Name { get; init; } = "YardDash";

    /// <summary>A plain decimal such as "1.0": the tracker reads it as a number.</summary>
    public string Version { get; init; } = "1.0";

    public string Identifier { get; init; } = "com.yarddash.game";
}
