using Engine.Core;
using Engine.Rendering;
using YardDash.Art.Yard;
using YardDash.Game.Flow;
using YardDash.Game.Race.Level;

namespace YardDash.Composition.Levels;

/// <summary>
/// On the main camera: follows the current level's player from behind and above, shifted toward the bot's lane so
/// both lanes and the next obstacle show, and glides over to the winner's podium once the player crosses the
/// finish line. A new level (a new player) is picked up on the next late update.
/// </summary>
public sealed class RaceCameraRig : Behaviour
{
    private SmoothFollowCamera? _follow;
    private Transform? _followed;
    private bool _framingFinish;
    private bool _listening;

    /// <summary>Where the level comes from; by default the in-game controller's current level.</summary>
    public Func<LevelBehaviour?> Level { get; set; } = static () => InGameController.Instance?.CurrentLevel;

    /// <summary>Puts the rig on a camera object (which must carry a <see cref="Camera"/>).</summary>
    public static RaceCameraRig Attach(GameObject camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.GetComponent<Camera>() is null)
            throw new InvalidOperationException($"The race camera rig needs a Camera on '{camera.Name}'.");
        return camera.GetComponent<RaceCameraRig>() ?? camera.AddComponent<RaceCameraRig>();
    }

    protected override void OnEnable()
    {
        FinalLevelSegmentBehaviour.PlayerPassedFinishLine += OnPlayerPassedFinishLine;
        _listening = true;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    protected override void LateUpdate()
    {
        var level = Level();
        var player = level?.Player;
        if (!player.IsLive())
        {
            LetGoOfDestroyedLevel();
            return;
        }

        if (player.Transform == _followed)
            return;
        _followed = player.Transform;
        _framingFinish = false;
        _follow = RaceCameraFraming.Follow(GetComponent<Camera>()!, _followed);
    }

    private void OnPlayerPassedFinishLine()
    {
        if (_framingFinish || _follow is null || Level() is not { } level)
            return;
        if (level.PlayerSegments.Length == 0 || level.PlayerSegments[^1] is not FinalLevelSegmentBehaviour { WinnerTransform: { } spot })
            return;
        _framingFinish = true;
        RaceCameraFraming.FrameFinish(_follow, spot);
    }

    /// <summary>Held past its level, the followed racer (or the podium) would keep the destroyed level alive until the next one.</summary>
    private void LetGoOfDestroyedLevel()
    {
        if (_followed is null)
            return;
        _followed = null;
        if (_follow is not null)
            _follow.Target = null;
    }

    private void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        FinalLevelSegmentBehaviour.PlayerPassedFinishLine -= OnPlayerPassedFinishLine;
    }
}
