using Engine.Core;
using Engine.Rendering;
using YardDash.Art;
using YardDash.Game.Levels;
using YardDash.Game.Model;

namespace YardDash.Composition.Scene;

/// <summary>
/// What the scene takes from the level content: the level templates it registers under "Levels/Level_" + name,
/// the three tools' data for the asset controller, and the rig that moves the main camera.
/// </summary>
public sealed record GameSceneContent(
    Action<World, ArtKit, LevelCatalog> RegisterLevels,
    Func<ArtKit, IReadOnlyList<ToolDataObject>> ToolData,
    Action<Camera> AttachCameraRig);
