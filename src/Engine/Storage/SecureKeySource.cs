using System.Security.Cryptography;
using System.Text;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// Finds the master secret of the tamper-resistant store: from the "storage:secureKey" setting ("base64:" and a raw
/// key of 16 bytes or more, or else a passphrase stretched with PBKDF2 and a random per-install salt kept beside the
/// data), otherwise a random per-install secret kept in a key file of the data folder, readable by the user alone.
/// A key or salt file that exists is never replaced: one that cannot be read makes the key unusable for this run,
/// one whose content is damaged is set aside first. The secret itself is never logged.
/// </summary>
internal static class SecureKeySource
{
    public const string RawKeyPrefix = "base64:";
    private const int SecretSize = 32;
    private const int SaltSize = 16;
    private const int MinimumSize = 16;

    // How the setting was read before the prefix and the salt: still needed to open a file of that time once.
    private const int LegacyIterations = 100_000;
    private static readonly byte[] LegacySalt = "secure preferences"u8.ToArray();

    private const UnixFileMode OthersMask = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                            UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    public static SecureKey Resolve(string? setting, string keyFilePath, string saltFilePath, EngineLog log, TimeProvider clock, SecureKeyOptions options)
    {
        var text = setting?.Trim();
        if (string.IsNullOrEmpty(text))
            return FromKeyFile(keyFilePath, log, clock);
        if (text.StartsWith(RawKeyPrefix, StringComparison.Ordinal))
            return FromRawKey(text[RawKeyPrefix.Length..]);
        return FromPassphrase(text, saltFilePath, log, clock, options);
    }

    private static SecureKey FromKeyFile(string path, EngineLog log, TimeProvider clock)
    {
        var found = ReadOrMake(path, "key file", SecretSize, ownerOnly: true, log, clock);
        if (found.Secret is not { } secret)
            return SecureKey.Unusable(found.Problem!);

        // The key file's format did not change: files sealed before were sealed with this very secret.
        return found.MadeBecause is null
            ? SecureKey.Existing(secret, () => (byte[])secret.Clone())
            : SecureKey.Made(secret, found.MadeBecause, legacy: null);
    }

    private static SecureKey FromRawKey(string base64)
    {
        var secret = new byte[base64.Length];
        if (!Convert.TryFromBase64String(base64, secret, out var length) || length < MinimumSize)
            return SecureKey.Unusable($"The setting storage:secureKey starts with '{RawKeyPrefix}' but the rest is not base64 of {MinimumSize} bytes or more. The secure store starts empty and nothing of it is saved in this run.");
        var key = secret[..length];
        CryptographicOperations.ZeroMemory(secret);
        return SecureKey.Existing(key, () => (byte[])key.Clone());
    }

    private static SecureKey FromPassphrase(string passphrase, string saltPath, EngineLog log, TimeProvider clock, SecureKeyOptions options)
    {
        // The salt is no secret; it only has to stay the same for as long as the install does.
        var found = ReadOrMake(saltPath, "salt file", SaltSize, ownerOnly: false, log, clock);
        if (found.Secret is not { } salt)
            return SecureKey.Unusable(found.Problem!);
        var secret = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passphrase), salt, options.PassphraseIterations, HashAlgorithmName.SHA256, SecretSize);
        Func<byte[]> legacy = () => LegacyFromSetting(passphrase);
        return found.MadeBecause is null ? SecureKey.Existing(secret, legacy) : SecureKey.Made(secret, found.MadeBecause, legacy);
    }

    /// <summary>Before the prefix, base64 of 16 bytes or more was the key itself, anything else a passphrase with a fixed salt.</summary>
    private static byte[] LegacyFromSetting(string setting)
    {
        var buffer = new byte[setting.Length];
        if (Convert.TryFromBase64String(setting, buffer, out var length) && length >= MinimumSize)
            return buffer[..length];
        return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(setting), LegacySalt, LegacyIterations, HashAlgorithmName.SHA256, SecretSize);
    }

    private static Found ReadOrMake(string path, string what, int size, bool ownerOnly, EngineLog log, TimeProvider clock)
    {
        if (!Path.Exists(path))
            return Make(path, what, size, ownerOnly, $"the {what} '{path}' was missing");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Found(null, $"The secure store's {what} '{path}' exists but cannot be read ({e.Message}). It is left as it is, the secure store starts empty, and nothing of it is saved in this run.", null);
        }

        if (ownerOnly)
            RestrictToOwner(path, what, log);
        var secret = new byte[text.Length];
        if (Convert.TryFromBase64String(text.Trim(), secret, out var length) && length >= MinimumSize)
            return new Found(secret[..length], null, null);

        string aside;
        try
        {
            aside = AtomicFile.SetAside(path, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Found(null, $"The secure store's {what} '{path}' is damaged and could not be moved aside ({e.Message}). The secure store starts empty and nothing of it is saved in this run.", null);
        }

        log.Error($"The secure store's {what} '{path}' is damaged; it was moved to '{aside}' and a new one is made. Protected values sealed with the old one cannot be read.");
        return Make(path, what, size, ownerOnly, $"the {what} '{path}' was damaged");
    }

    private static Found Make(string path, string what, int size, bool ownerOnly, string because)
    {
        var secret = RandomNumberGenerator.GetBytes(size);
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(Convert.ToBase64String(secret)), ownerOnly: ownerOnly, replace: false);
            return new Found(secret, null, because);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Values sealed with a secret that is not on disk could never be read again: better not to save them.
            CryptographicOperations.ZeroMemory(secret);
            return new Found(null, $"The secure store's {what} '{path}' could not be made ({e.Message}). The secure store starts empty and nothing of it is saved in this run.", null);
        }
    }

    private static void RestrictToOwner(string path, string what, EngineLog log)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            if ((File.GetUnixFileMode(path) & OthersMask) == 0)
                return;
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            log.Warning($"The secure store's {what} '{path}' was open to other users; it is now readable by its owner alone.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The secure store's {what} '{path}' is open to other users and could not be restricted to its owner ({e.Message}).");
        }
    }

    private readonly record struct Found(byte[]? Secret, string? Problem, string? MadeBecause);
}
