/*
 * Checks the settings that the game loads and how composing a world applies them. Both tests load
 * through Isolated, so the values come from the game's own sources plus the variables a test
 * passes in.
 */
using Engine.Configuration;
using Engine.Core;
using YardDash.Composition;

namespace YardDash.Tests;

public sealed class GameAppTests
{
    /// <summary>The game's sources without this machine's files and environment.</summary>
    private static SettingsSources Isolated(Dictionary<string, string?>? environment = null) =>
        GameApp.Sources([]) with { ExecutableSettingsFile = null, UserSettingsFile = null, Environment = environment ?? [] };

    [Fact]
    public void TheGameNamesItsAppIdentifierAndEnvironmentPrefix()
    {
        // The double underscore separates section from key, so this variable reaches Window.Width,
        // and its text is parsed into the number 1600.
        var settings = SettingsStore.Load(Isolated(new() { ["YARDDASH_WINDOW__WIDTH"] = "1600" }));

        Assert.Equal(("YardDash", "com.yarddash.game"), (settings.App.Name, settings.App.Identifier));
        Assert.Equal(Path.Combine(UserFolders.DefaultDataFolder("YardDash")), settings.DataFolder);
        Assert.Equal(1600, settings.Window.Width);
    }

    [Fact]
    public void AComposedWorld_UsesTheGamesSettingsAndNamesItsLayers()
    {
        var settings = SettingsStore.Load(Isolated());
        using var world = new World();

        GameApp.Compose(world, settings);

        // Same compares references: the world must hold the instance passed to Compose, not an
        // equal copy.
        Assert.Same(settings, SettingsStore.For(world));
        Assert.Equal((GameLayers.Ground, GameLayers.Leaf), (world.Layers.NameToLayer("Ground"), world.Layers.NameToLayer("Leaf")));
    }
}
