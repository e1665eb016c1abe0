using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Encrypts and authenticates stored values: AES-256-CBC, then HMAC-SHA-256 over the entry's key, the IV and
/// the cipher text (encrypt-then-MAC), so a value edited, swapped to another key or made with another key fails.
/// Both keys are derived from one master secret with HKDF. Works on every desktop platform.
/// </summary>
internal sealed class ValueProtector : IDisposable
{
    private const int IvSize = 16;
    private const int TagSize = 32;
    private readonly byte[] _macKey;
    private readonly Aes _aes;

    public ValueProtector(ReadOnlySpan<byte> masterSecret)
    {
        if (masterSecret.Length < 16)
            throw new ArgumentException("The master secret must be at least 16 bytes.", nameof(masterSecret));
        var encryptionKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, masterSecret.ToArray(), 32, info: "stored values: encryption"u8.ToArray());
        _macKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, masterSecret.ToArray(), 32, info: "stored values: authentication"u8.ToArray());
        _aes = Aes.Create();
        _aes.Key = encryptionKey;
        CryptographicOperations.ZeroMemory(encryptionKey);
    }

    public string Protect(string name, ReadOnlySpan<byte> plaintext)
    {
        Span<byte> iv = stackalloc byte[IvSize];
        RandomNumberGenerator.Fill(iv);
        var cipherLength = _aes.GetCiphertextLengthCbc(plaintext.Length);
        var sealedValue = new byte[IvSize + cipherLength + TagSize];
        iv.CopyTo(sealedValue);
        _aes.EncryptCbc(plaintext, iv, sealedValue.AsSpan(IvSize, cipherLength));
        ComputeTag(name, sealedValue.AsSpan(0, IvSize + cipherLength), sealedValue.AsSpan(IvSize + cipherLength));
        return Convert.ToBase64String(sealedValue);
    }

    public bool TryUnprotect(string name, string text, out byte[] plaintext)
    {
        plaintext = [];
        var sealedValue = new byte[(text.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(text, sealedValue, out var length) || length < IvSize + 16 + TagSize)
            return false;
        var body = sealedValue.AsSpan(0, length - TagSize);
        Span<byte> expected = stackalloc byte[TagSize];
        ComputeTag(name, body, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, sealedValue.AsSpan(length - TagSize, TagSize)))
            return false;
        try
        {
            plaintext = _aes.DecryptCbc(body[IvSize..], body[..IvSize]);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    public void Dispose() => _aes.Dispose();

    private void ComputeTag(string name, ReadOnlySpan<byte> body, Span<byte> tag)
    {
        // The key name is length-prefixed so that no name/body split can be shifted into another.
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var message = new byte[4 + nameBytes.Length + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(message, nameBytes.Length);
        nameBytes.CopyTo(message, 4);
        body.CopyTo(message.AsSpan(4 + nameBytes.Length));
        HMACSHA256.HashData(_macKey, message, tag);
    }
}
