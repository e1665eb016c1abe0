namespace Engine.Storage;

/// <summary>How a passphrase becomes the tamper-resistant store's key. Tests lower the cost; the game keeps the default.</summary>
internal sealed record SecureKeyOptions
{
    public const int DefaultPassphraseIterations = 600_000;

    public static SecureKeyOptions Default { get; } = new();

    /// <summary>PBKDF2-SHA256 iterations that stretch a passphrase with the per-install salt.</summary>
    public int PassphraseIterations { get; init; } = DefaultPassphraseIterations;
}
