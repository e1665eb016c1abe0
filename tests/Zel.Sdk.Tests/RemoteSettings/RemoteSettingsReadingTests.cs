/*
 * Pins down how stored JSON values turn into typed reads, both through the RemoteInt, RemoteBool,
 * RemoteFloat and RemoteString variables and through the provider's own getters. StartOfflineWith
 * puts a settings text into the preferences and initializes without a network, so the text under
 * test is the only source. Two outcomes must be kept apart: a missing key or missing settings give
 * the caller's default, while a value that is present but does not convert gives the type's zero
 * or false. Lists and objects follow their own rules, including who owns the returned collection.
 */
using System.Globalization;
using Zel.Sdk.Core;
using Zel.Sdk.RemoteSettings;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.RemoteSettings;

/// <summary>Reading settings by key and type, from the copy an earlier run stored, delivered on an offline start.</summary>
public class RemoteSettingsReadingTests
{
    private const string NotReceived = "[ZelRemoteSettingsProvider] : TorRemoteSettings did NOT received!";

    /// <summary>Stores the settings text as an earlier run would have, then starts offline so the copy is delivered.</summary>
    private static SdkWorld StartOfflineWith(string? storedSettings)
    {
        // The world is handed to the caller, who has to dispose it.
        var world = new SdkWorld(online: false);
        // The text must be in place before Initialize delivers it. Null leaves the key absent,
        // which is another case than a stored text that is no JSON object.
        if (storedSettings is not null)
            world.Preferences.SetString("settings", storedSettings);
        world.CreateSdk();
        _ = ZelGm.RemoteSettings;
        ZelGm.Initialize(world.NewConfig());
        return world;
    }

    public static TheoryData<string, string, string> Ints => new()
    {
        // settings, key, what a RemoteInt with the default 3 reads
        { """{"idfaAuthorizationInterval":5}""", "idfaAuthorizationInterval", "5" },
        // Present but not a number: 0, not the default.
        { """{"idfaAuthorizationInterval":"soon"}""", "idfaAuthorizationInterval", "0" },
        { """{"idfaAuthorizationInterval":"7"}""", "idfaAuthorizationInterval", "7" },
        { """{"other":5}""", "idfaAuthorizationInterval", "3" },
        // A fraction does not parse as an integer.
        { """{"idfaAuthorizationInterval":2.5}""", "idfaAuthorizationInterval", "0" },
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void RemoteInt_ReadsTheValuesTextAsAnInteger(string settings, string key, string expected)
    {
        using var world = StartOfflineWith(settings);
        var variable = new RemoteInt(key, 3);

        // The expectation is text because it serves twice, parsed as a number here and compared
        // with ToString below: a setting of 2.5 must read as 0 and print as "0".
        Assert.Equal(int.Parse(expected, CultureInfo.InvariantCulture), (int)variable);
        Assert.Equal(expected, variable.ToString());
        // An update replaces the current value only; the default given at construction stays
        // readable.
        Assert.Equal(3, variable.Default);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"yes\"", false)]
    // The number 1 is not a boolean text.
    [InlineData("1", false)]
    public void RemoteBool_ReadsOnlyTrueOrFalseTexts(string json, bool expected)
    {
        using var world = StartOfflineWith("{\"flag\":" + json + "}");
        // The default is the opposite of the expected value, so a right answer cannot come from
        // the default. For the setting 1 the default is true and the read still has to give false.
        var variable = new RemoteBool("flag", !expected);

        Assert.Equal(expected, (bool)variable);
        // The text form is normalized: a setting written as "TRUE" comes back as "True".
        Assert.Equal(expected ? "True" : "False", (string)variable);
        // Holds for "yes" and 1 too: a key that exists counts as an update even when its value is
        // no boolean.
        Assert.True(variable.IsUpdated);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void RemoteFloat_ReadsBackInTheCultureItWasWrittenIn(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.75 with a comma, so writing the number in one culture and parsing it
            // in another would not give 0.75 back.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var world = StartOfflineWith("""{"scale":0.75,"count":4,"name":"grass"}""");

            Assert.Equal(0.75f, (float)new RemoteFloat("scale", 1f));
            Assert.Equal(4f, (float)new RemoteFloat("count", 1f));
            // A text that is no number gives 0 and not the default 1, as with integers.
            Assert.Equal(0f, (float)new RemoteFloat("name", 1f));
            Assert.Equal("grass", (string)new RemoteString("name", "leaves"));
        }
        finally
        {
            // Restored even when an assert throws, so that code running later on this thread does
            // not inherit the test's culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void WithoutSettings_ReadsGiveDefaultsAndSayTheSettingsAreMissing()
    {
        using var world = StartOfflineWith(null);
        var provider = ZelGm.RemoteSettings;
        var variable = new RemoteInt("idfaAuthorizationInterval", 3);

        Assert.False(provider.IsRemoteSettingsReceived);
        Assert.Equal(3, (int)variable);
        Assert.False(variable.IsUpdated);
        Assert.Equal(9, provider.GetInt("idfaAuthorizationInterval", 9));
        Assert.False(provider.HasKey("idfaAuthorizationInterval"));
        Assert.Equal(["a"], provider.GetArray("list", new List<string> { "a" }));
        // Four reads come before this count (the variable, GetInt, HasKey and GetArray), so the
        // message is not simply logged once per read, and adding a read above may change the
        // number.
        Assert.Equal(3, world.Errors.Count(e => e == NotReceived));
    }

    [Fact]
    public void MissingKey_KeepsTheDefaultAndNamesTheKey()
    {
        using var world = StartOfflineWith("""{"flag":true}""");
        var updates = 0;
        var variable = new RemoteString("idfaAuthorizationHeader", "Allow tracking?");
        // Attached after construction, so the count of 0 covers later updates only; IsUpdated is
        // what rules out one in the constructor.
        variable.ValueUpdated += () => updates++;

        Assert.Equal("Allow tracking?", (string)variable);
        Assert.False(variable.IsUpdated);
        Assert.Equal(0, updates);
        Assert.Contains("[RemoteVariable] : Key: 'idfaAuthorizationHeader' does not exist in TorRemoteSettings.", world.Errors);
    }

    [Fact]
    public void EmptyKey_NeverBinds()
    {
        using var world = StartOfflineWith("""{"":5}""");
        var variable = new RemoteInt("", 3);

        Assert.Equal(3, (int)variable);
        Assert.False(variable.IsUpdated);
    }

    [Fact]
    public void GetObject_GivesTheStoredMapItself_AndCopiesOfTheDefault()
    {
        using var world = StartOfflineWith("""{"shop":{"price":3},"flag":true}""");
        var provider = ZelGm.RemoteSettings;
        var fallback = new Dictionary<string, object?> { ["price"] = 1L };

        var shop = provider.GetObject("shop", fallback);
        // The returned map is the provider's own, so this write changes the setting for later
        // readers: the next GetObject gives 10 instead of 3.
        shop["price"] = 10L;
        Assert.Equal(10L, provider.GetObject("shop", fallback)["price"]);

        // The flag is no object, so the default is used, but as a copy: writing 2 into the result
        // leaves the caller's 1 untouched.
        var notAnObject = provider.GetObject("flag", fallback);
        Assert.NotSame(fallback, notAnObject);
        notAnObject["price"] = 2L;
        Assert.Equal(1L, fallback["price"]);
    }

    /// <summary>
    /// In the first row 1 stays, "2" parses to 2, true becomes 1, 3.0 becomes 3 and the object is
    /// dropped. When no element is left, or the list was empty from the start, the default [9] is
    /// given.
    /// </summary>
    public static TheoryData<string, int[]> Arrays => new()
    {
        // the "levels" setting, what GetArray<int> gives with the default [9]
        { """{"levels":[1,"2",true,3.0,{"a":1}]}""", [1, 2, 1, 3] },
        { """{"levels":["x",{"a":1}]}""", [9] },
        { """{"levels":[]}""", [9] },
        { """{"levels":5}""", [9] },
        { """{"other":[1]}""", [9] },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void GetArray_KeepsTheElementsThatConvert(string settings, int[] expected)
    {
        using var world = StartOfflineWith(settings);
        var fallback = new List<int> { 9 };

        var list = ZelGm.RemoteSettings.GetArray("levels", fallback);

        Assert.Equal(expected, list);
        // The default comes back as a new list, so a caller may change the result without changing
        // its own default.
        Assert.NotSame(fallback, list);
        // Only a present value of the wrong type, the 5, logs this error; an absent key falls back
        // without it.
        Assert.Equal(settings.Contains("\"levels\":5", StringComparison.Ordinal), world.Errors.Contains("[ZelRemoteSettingsProvider] : Incoming object is NOT list!!!!"));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("")]
    public void StoredTextThatIsNoObject_CountsAsNotReceived(string stored)
    {
        using var world = StartOfflineWith(stored);
        // Lets the delayed initialization finish. Being initialized and having received settings
        // are separate states, and here only the first may be reached.
        world.Host.Step(3);

        Assert.False(ZelGm.RemoteSettings.IsRemoteSettingsReceived);
        Assert.True(ZelGm.RemoteSettings.IsInitialized);
        Assert.Equal(3, (int)new RemoteInt("idfaAuthorizationInterval", 3));
    }
}
