using System.Security.Cryptography;
using System.Text;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// Finds the master secret of the tamper-resistant store: the "storage:secureKey" setting when it is given,
/// otherwise a random per-install secret kept in a file of the data folder (readable by the user alone).
/// The secret itself is never logged.
/// </summary>
internal static class SecureKeySource
{
    private const int SecretSize = 32;

    public static byte[] Resolve(string? setting, string keyFilePath, EngineLog log, TimeProvider clock)
    {
        if (!string.IsNullOrWhiteSpace(setting))
            return FromSetting(setting.Trim());
        if (File.Exists(keyFilePath))
        {
            try
            {
                var secret = Convert.FromBase64String(File.ReadAllText(keyFilePath).Trim());
                if (secret.Length >= 16)
                    return secret;
            }
            catch (FormatException)
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"The secure store's key file '{keyFilePath}' cannot be read ({e.Message}); a new key is made and protected values stored before read as missing.");
                return CreateKeyFile(keyFilePath, log, setAsideFirst: false, clock);
            }

            log.Error($"The secure store's key file '{keyFilePath}' is damaged; it is set aside, a new key is made, and protected values stored before read as missing.");
            return CreateKeyFile(keyFilePath, log, setAsideFirst: true, clock);
        }

        return CreateKeyFile(keyFilePath, log, setAsideFirst: false, clock);
    }

    /// <summary>Base64 of 16 bytes or more is the key itself; any other text is a passphrase, stretched with PBKDF2.</summary>
    private static byte[] FromSetting(string setting)
    {
        var buffer = new byte[setting.Length];
        if (Convert.TryFromBase64String(setting, buffer, out var length) && length >= 16)
            return buffer[..length];
        return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(setting), "secure preferences"u8, 100_000, HashAlgorithmName.SHA256, SecretSize);
    }

    private static byte[] CreateKeyFile(string path, EngineLog log, bool setAsideFirst, TimeProvider clock)
    {
        var secret = RandomNumberGenerator.GetBytes(SecretSize);
        try
        {
            if (setAsideFirst)
                AtomicFile.SetAside(path, clock);
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(Convert.ToBase64String(secret)), ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values saved in this run will not be readable in the next one; the game still runs.
            log.Error($"The secure store's key file '{path}' cannot be written ({e.Message}); protected values of this run will read as missing next time.");
        }

        return secret;
    }
}
