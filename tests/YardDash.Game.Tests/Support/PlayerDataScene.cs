using Engine.Storage;
using Zel.Stats;
using YardDash.Game.Model;

namespace YardDash.Game.Tests.Support;

/// <summary>A <see cref="UiScene"/> whose stats store holds the game's player data, in a temporary folder of its own.</summary>
public class PlayerDataScene : UiScene
{
    private readonly string _folder;

    public PlayerDataScene()
    {
        _folder = Directory.CreateTempSubdirectory("yarddash-screens-").FullName;
        StorageService.Install(World, _folder, secureKey: "test-key-for-the-screens");
        PlayerStats.Initialize(PlayerData.Stats);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
