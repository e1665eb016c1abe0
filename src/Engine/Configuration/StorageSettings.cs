namespace Engine.Configuration;

/// <summary>Where stored data lives and how the tamper-resistant store is keyed (section "storage").</summary>
public sealed record StorageSettings
{
    /// <summary>The per-user data folder; empty means the platform's default.</summary>
    public string DataFolder { get; init; } = "";

    /// <summary>
    /// The key of the tamper-resistant store: "base64:" followed by a raw key of 16 bytes or more, or any other text
    /// as a passphrase (stretched with a per-install salt kept in the data folder); empty means a per-install secret
    /// file in the data folder.
    /// </summary>
    public string SecureKey { get; init; } = "";
}
