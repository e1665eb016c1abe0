/*
 * Checks that a sealed value is bound to its name and secret, that changes to it are noticed, and
 * that stores using different schemes can read each other's files. The allowGcm flag chooses what
 * the protector may use: false rules GCM out, and the tests run with both settings. The first two
 * tests use ValueProtector alone; the last goes through whole stores sharing one file.
 */
using System.Security.Cryptography;
using Engine.Logging;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public class ValueProtectorTests
{
    private static readonly byte[] Secret = RandomNumberGenerator.GetBytes(32);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASealedValue_OpensOnlyUnderItsOwnNameAndSecret_AndAnyChangedByteFailsIt(bool allowGcm)
    {
        using var protector = new ValueProtector(Secret, allowGcm);
        var sealedText = protector.Protect("coins", "12345"u8);

        Assert.True(protector.TryUnprotect("coins", sealedText, out var plain));
        Assert.Equal("12345"u8.ToArray(), plain);
        Assert.False(protector.TryUnprotect("level", sealedText, out _));
        using (var other = new ValueProtector(RandomNumberGenerator.GetBytes(32), allowGcm))
            Assert.False(other.TryUnprotect("coins", sealedText, out _));

        var bytes = Convert.FromBase64String(sealedText);
        // Flips the lowest bit of one decoded byte at a time, so that no part of the sealed data,
        // whatever its role, can go unchecked.
        for (var i = 0; i < bytes.Length; i++)
        {
            var changed = (byte[])bytes.Clone();
            changed[i] ^= 0x01;
            Assert.False(protector.TryUnprotect("coins", Convert.ToBase64String(changed), out _), $"a change of byte {i} went unnoticed");
        }

        // Also tries a text one byte short, which must return false rather than throw.
        Assert.False(protector.TryUnprotect("coins", Convert.ToBase64String(bytes[..^1]), out _));
    }

    [Fact]
    public void SealingTheSameValueTwice_GivesDifferentTexts()
    {
        using var protector = new ValueProtector(Secret);

        // Name, value and secret are equal, so something must vary per call; otherwise equal
        // values could be recognised in the file.
        Assert.NotEqual(protector.Protect("coins", "1"u8), protector.Protect("coins", "1"u8));
    }

    [Fact]
    public void AFileSealedWithEitherScheme_IsReadByTheOther()
    {
        using var folder = new TempFolder();
        var path = folder.File("secure.json");
        var log = new EngineLog();
        using (var cbc = new SecurePreferenceStore(path, Secret, log, allowGcm: false))
        {
            cbc.SetLong("ticks", 42);
            cbc.Save();
        }

        using var gcm = new SecurePreferenceStore(path, Secret, log);
        Assert.Equal(42, gcm.GetLong("ticks"));
        gcm.SetLong("more", 7);
        gcm.Save();
        // The file has now been saved by both stores, and one without GCM must read both values.
        using var again = new SecurePreferenceStore(path, Secret, log, allowGcm: false);
        Assert.Equal((42L, 7L), (again.GetLong("ticks"), again.GetLong("more")));
    }
}
