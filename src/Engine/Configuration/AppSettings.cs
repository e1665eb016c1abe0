namespace Engine.Configuration;

/// <summary>Facts about the app itself (section "app").</summary>
public sealed record AppSettings
{
    /// <summary>Names the per-user data folder; the settings sources' app name unless set.</summary>
    public string Name { get; init; } = SettingsSources.DefaultAppName;

    /// <summary>A plain decimal such as "1.0": the tracker reads it as a number.</summary>
    public string Version { get; init; } = "1.0";

    /// <summary>The app's reverse-domain id (the device id is hashed with it); empty means the app's name.</summary>
    public string Identifier { get; init; } = "";
}
