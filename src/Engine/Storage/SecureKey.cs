using System.Security.Cryptography;

namespace Engine.Storage;

/// <summary>
/// The master secret of the tamper-resistant store as it was found at start: usable (existing or made just now),
/// or unusable with the reason. It also knows the secret a file of the old format was sealed with, derived only
/// when such a file is read.
/// </summary>
internal sealed class SecureKey : IDisposable
{
    private readonly Func<byte[]>? _legacy;

    private SecureKey(byte[]? secret, string? problem, string? madeBecause, Func<byte[]>? legacy)
    {
        Secret = secret;
        Problem = problem;
        MadeBecause = madeBecause;
        _legacy = legacy;
    }

    /// <summary>The secret, or null when none could be had (see <see cref="Problem"/>).</summary>
    public byte[]? Secret { get; }

    /// <summary>Why there is no secret: one error line for the log.</summary>
    public string? Problem { get; }

    /// <summary>Why the secret was made in this run, or null when it existed: files sealed before cannot be read with it.</summary>
    public string? MadeBecause { get; }

    /// <summary>False when nothing that was sealed before can be opened with any secret at hand.</summary>
    public bool CanReadLegacy => _legacy is not null;

    public static SecureKey Existing(byte[] secret, Func<byte[]>? legacy) => new(secret, null, null, legacy);

    public static SecureKey Made(byte[] secret, string because, Func<byte[]>? legacy) => new(secret, null, because, legacy);

    public static SecureKey Unusable(string problem) => new(null, problem, null, null);

    /// <summary>The secret of the old format (a fresh array, cleared by the caller); only valid when <see cref="CanReadLegacy"/>.</summary>
    public byte[] DeriveLegacySecret() => _legacy?.Invoke() ?? throw new InvalidOperationException("No secret of the old format is at hand.");

    public void Dispose()
    {
        if (Secret is not null)
            CryptographicOperations.ZeroMemory(Secret);
    }
}
