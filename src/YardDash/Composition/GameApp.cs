using Engine.Audio;
using Engine.Configuration;
using Engine.Core;
using Zel.Sdk.Consent;
using Zel.Sdk.Facebook;
using YardDash.Art;
using YardDash.Audio;
using YardDash.Composition.Scene;
using YardDash.Game.CommonUi;
using YardDash.Game.Levels;

namespace YardDash.Composition;

/// <summary>
/// The facts the engine leaves to the game: its name (the per-user data and settings folders, the YARDDASH_
/// environment prefix, the window title, the screenshot names) and its identifier. Every world of the game is
/// composed here before anything reads its settings.
/// </summary>
public static class GameApp
{
    public const string Name = "YardDash";

    // The device id is hashed with the identifier, so changing it would give every install a new player id.
    public const string Identifier = "com.yarddash.game";

    /// <summary>The game's settings sources: the engine's usual layers, named for the game.</summary>
    public static SettingsSources Sources(IReadOnlyList<string> arguments) =>
        SettingsSources.ForProcess(arguments, Name) with
        {
            Defaults = new Dictionary<string, string?> { ["app:identifier"] = Identifier },
        };

    /// <summary>Gives a world the game's settings and layer names.</summary>
    public static void Compose(World world, SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        world.SetService(settings);
        GameLayers.Name(world.Layers);
    }

    /// <summary>
    /// Composes a world and builds the game's first scene on it: the SDK's start-up steps that come before the
    /// scene (ad-tracking variables, the Facebook bridge), then the scene with the level list beside the executable.
    /// </summary>
    public static GameSceneParts ComposeGame(World world, SettingsStore settings, GameSceneContent content, LevelCatalog? catalog = null)
    {
        Compose(world, settings);
        CommonUiController.Initialize();
        ZelGmIDFAController.Initialize();
        ZelFacebookController.Initialize();
        RaceSounds.Install(world, AudioService.For(world));
        return GameScene.Build(world, new ArtKit(), catalog ?? LevelCatalog.Load(), content);
    }
}
