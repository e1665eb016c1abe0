/*
 * Checks the engine-to-Raylib key mapping two ways: a sweep over the whole enum for missing or
 * shared targets, and a few pairs pinned by hand.
 */
using Engine.Input;
using Engine.Raylib.Input;
using Raylib_cs;

namespace Engine.Raylib.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void EveryEngineKey_MapsToItsOwnRaylibKey()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(RaylibInputSource.ToRaylib).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(keys.Length, mapped.Distinct().Count());
    }

    /// <summary>
    /// The sweep would still pass if two keys had their targets swapped; these fixed pairs would
    /// catch that for the keys listed.
    /// </summary>
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Alpha1, KeyboardKey.One)]
    [InlineData(Key.Alpha3, KeyboardKey.Three)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Keypad9, KeyboardKey.Kp9)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Space, KeyboardKey.Space)]
    public void Keys_MapByMeaning(Key key, KeyboardKey expected) => Assert.Equal(expected, RaylibInputSource.ToRaylib(key));
}
