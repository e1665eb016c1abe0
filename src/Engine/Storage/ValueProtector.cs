/*
 * Turns a byte value into Base64 text tied to its entry's name, and back again. Protect picks one
 * of two sealing methods when writing; TryUnprotect ignores that preference and lets the first
 * decoded byte select the opener. Failed decoding, a short body or failed authentication comes
 * back as false with an empty array. The constructor derives the keys that the other methods share
 * until Dispose, so Dispose must come last.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Encrypts and authenticates stored values, bound to the name of their entry, so a value edited, moved to
/// another key or sealed with another secret fails. Keys are derived from one master secret with HKDF.
/// A sealed value starts with its scheme: AES-256-GCM (nonce, cipher text, tag; the entry name as associated
/// data) where the platform has it, otherwise AES-256-CBC with HMAC-SHA-256 over name, IV and cipher text
/// (encrypt-then-MAC). Both schemes are read everywhere. A whole document is authenticated with HMAC-SHA-256
/// under a key of its own (see <see cref="DocumentSeal"/>).
/// </summary>
internal sealed class ValueProtector : IDisposable
{
    /// <summary>
    /// Written as the first byte of a sealed value and switched on when opening, so changing either
    /// scheme number makes values already stored unreadable.
    /// </summary>
    private const byte GcmScheme = 1;
    private const byte CbcHmacScheme = 2;
    private const int NonceSize = 12;
    private const int GcmTagSize = 16;
    private const int IvSize = 16;
    private const int HmacTagSize = 32;
    private readonly AesGcm? _gcm;
    private readonly Aes _cbc;
    private readonly byte[] _macKey;
    private readonly byte[] _documentKey;
    /// <summary>
    /// Affects sealing only; opening depends on whether _gcm exists.
    /// </summary>
    private readonly bool _preferGcm;

    public ValueProtector(ReadOnlySpan<byte> masterSecret, bool allowGcm = true)
    {
        if (masterSecret.Length < 16)
            throw new ArgumentException("The master secret must be at least 16 bytes.", nameof(masterSecret));
        var master = masterSecret.ToArray();
        // The differing info labels yield four unrelated keys from one secret. Changing a label
        // changes its key, and what was sealed or tagged under the old one no longer verifies.
        var gcmKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "stored values: aes-gcm"u8.ToArray());
        var cbcKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "stored values: encryption"u8.ToArray());
        _macKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "stored values: authentication"u8.ToArray());
        _documentKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "stored values: whole document"u8.ToArray());
        // Wipes the local copy only; the caller still owns the memory behind masterSecret.
        CryptographicOperations.ZeroMemory(master);
        // Created even when allowGcm is false, so such an instance writes CBC but can still open
        // GCM values.
        if (AesGcm.IsSupported)
            _gcm = new AesGcm(gcmKey, GcmTagSize);
        _preferGcm = allowGcm && _gcm is not null;
        _cbc = Aes.Create();
        _cbc.Key = cbcKey;
        CryptographicOperations.ZeroMemory(gcmKey);
        CryptographicOperations.ZeroMemory(cbcKey);
    }

    public string Protect(string name, ReadOnlySpan<byte> plaintext) =>
        Convert.ToBase64String(_preferGcm ? SealGcm(name, plaintext) : SealCbc(name, plaintext));

    public bool TryUnprotect(string name, string text, out byte[] plaintext)
    {
        plaintext = [];
        // Four Base64 characters carry three bytes, and the extra 3 covers the rounding down: 8
        // characters give a 9-byte buffer for at most 6 bytes.
        var sealedValue = new byte[(text.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(text, sealedValue, out var length) || length < 1)
            return false;
        var body = sealedValue.AsSpan(1, length - 1);
        try
        {
            return sealedValue[0] switch
            {
                GcmScheme => TryOpenGcm(name, body, out plaintext),
                CbcHmacScheme => TryOpenCbc(name, body, out plaintext),
                _ => false,
            };
        }
        catch (CryptographicException)
        {
            // Decrypt throws when the GCM tag does not match. Plaintext is still empty here,
            // because the openers assign it only after decryption succeeds.
            return false;
        }
    }

    public byte[] TagDocument(ReadOnlySpan<byte> message) => HMACSHA256.HashData(_documentKey, message);

    /// <summary>
    /// Recomputes the tag and compares in constant time; a tag of another length gives false.
    /// </summary>
    public bool VerifyDocument(ReadOnlySpan<byte> message, ReadOnlySpan<byte> tag) =>
        CryptographicOperations.FixedTimeEquals(TagDocument(message), tag);

    public void Dispose()
    {
        _gcm?.Dispose();
        _cbc.Dispose();
        CryptographicOperations.ZeroMemory(_macKey);
        CryptographicOperations.ZeroMemory(_documentKey);
    }

    private byte[] SealGcm(string name, ReadOnlySpan<byte> plaintext)
    {
        // Scheme, nonce, cipher text and tag lie back to back, so 5 bytes of plaintext take 1 + 12
        // + 5 + 16 = 34 bytes.
        var sealedValue = new byte[1 + NonceSize + plaintext.Length + GcmTagSize];
        sealedValue[0] = GcmScheme;
        var nonce = sealedValue.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        _gcm!.Encrypt(nonce, plaintext, sealedValue.AsSpan(1 + NonceSize, plaintext.Length), sealedValue.AsSpan(1 + NonceSize + plaintext.Length), Encoding.UTF8.GetBytes(name));
        return sealedValue;
    }

    private bool TryOpenGcm(string name, ReadOnlySpan<byte> body, out byte[] plaintext)
    {
        plaintext = [];
        // An empty plaintext leaves exactly 28 bytes of body, which is accepted.
        if (_gcm is null || body.Length < NonceSize + GcmTagSize)
            return false;
        var cipherLength = body.Length - NonceSize - GcmTagSize;
        var plain = new byte[cipherLength];
        _gcm.Decrypt(body[..NonceSize], body.Slice(NonceSize, cipherLength), body[(NonceSize + cipherLength)..], plain, Encoding.UTF8.GetBytes(name));
        plaintext = plain;
        return true;
    }

    private byte[] SealCbc(string name, ReadOnlySpan<byte> plaintext)
    {
        // Padding adds at least one byte, so 5 bytes become 16 and 16 become 32; the 5-byte value
        // then seals to 1 + 16 + 16 + 32 = 65 bytes.
        var cipherLength = _cbc.GetCiphertextLengthCbc(plaintext.Length);
        var sealedValue = new byte[1 + IvSize + cipherLength + HmacTagSize];
        sealedValue[0] = CbcHmacScheme;
        var iv = sealedValue.AsSpan(1, IvSize);
        RandomNumberGenerator.Fill(iv);
        _cbc.EncryptCbc(plaintext, iv, sealedValue.AsSpan(1 + IvSize, cipherLength));
        ComputeTag(name, sealedValue.AsSpan(1, IvSize + cipherLength), sealedValue.AsSpan(1 + IvSize + cipherLength));
        return sealedValue;
    }

    private bool TryOpenCbc(string name, ReadOnlySpan<byte> body, out byte[] plaintext)
    {
        plaintext = [];
        // The shortest valid body is 64 bytes: IV, one padded block and tag.
        if (body.Length < IvSize + 16 + HmacTagSize)
            return false;
        var authenticated = body[..^HmacTagSize];
        Span<byte> expected = stackalloc byte[HmacTagSize];
        ComputeTag(name, authenticated, expected);
        // The tag is checked before decrypting, so altered cipher text never reaches the padding
        // check.
        if (!CryptographicOperations.FixedTimeEquals(expected, body[^HmacTagSize..]))
            return false;
        plaintext = _cbc.DecryptCbc(authenticated[IvSize..], authenticated[..IvSize]);
        return true;
    }

    private void ComputeTag(string name, ReadOnlySpan<byte> body, Span<byte> tag)
    {
        // The name is length-prefixed so that no name/body split can be shifted into another.
        var nameBytes = Encoding.UTF8.GetBytes(name);
        // For a 2-byte name and a 32-byte body the message is 4 + 2 + 32 = 38 bytes. Sealing and
        // opening must build it identically, or the tags differ.
        var message = new byte[4 + nameBytes.Length + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(message, nameBytes.Length);
        nameBytes.CopyTo(message, 4);
        body.CopyTo(message.AsSpan(4 + nameBytes.Length));
        HMACSHA256.HashData(_macKey, message, tag);
    }
}
