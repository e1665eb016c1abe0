/*
 * Checks that ProtectedValue and ProtectedString give back what was put in, compare by value and,
 * for an int, do not show the plain bits in memory.
 */
using System.Runtime.InteropServices;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class ProtectedValueTests
{
    [Fact]
    public void Numbers_RoundTrip_AndAreNotHeldAsTheirPlainBits()
    {
        ProtectedValue<int> coins = 123456;
        ProtectedValue<long> ticks = long.MinValue;
        ProtectedValue<float> volume = 0.25f;
        ProtectedValue<bool> flag = true;

        Assert.Equal((123456, long.MinValue, 0.25f, true), ((int)coins, (long)ticks, (float)volume, (bool)flag));
        // Viewing a one-element array as bytes exposes the struct's fields as they lie in memory.
        var raw = MemoryMarshal.AsBytes(new[] { coins }.AsSpan()).ToArray();
        Assert.False(ContainsBytes(raw, BitConverter.GetBytes(123456)), "the plain value is visible in memory");
        // A default struct has run no conversion, yet must read as 0.
        Assert.Equal(0, default(ProtectedValue<int>).Value);
    }

    [Fact]
    public void EqualValues_AreEqual_WhateverTheirMasks()
    {
        ProtectedValue<int> a = 5;
        ProtectedValue<int> b = 5;

        Assert.True(a == b);
        // Equal values need equal hash codes, or lookups in a dictionary would miss them.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != 6);
    }

    [Fact]
    public void Texts_RoundTrip()
    {
        ProtectedString text = "coins: 12 ünï";

        Assert.Equal("coins: 12 ünï", (string)text);
        Assert.Equal("", default(ProtectedString).Value);
        Assert.Equal(new ProtectedString("a"), new ProtectedString("a"));
    }

    private static bool ContainsBytes(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
