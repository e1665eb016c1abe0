using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Routines;
using YardDash.Game.Model;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;
using YardDash.Game.Race.Tools;
using Zel.Foundation.Routines;

namespace YardDash.Game.Race.Characters;

/// <summary>
/// One racer: runs forward down its own lane of segments from the level's start until the level ends, staggers
/// for a second of game time at a quarter of its speed when it runs into an obstacle, switches between its bodies
/// (one per tool), casts the held tool at an obstacle it counters and completes the cast when it leaves the
/// segment, reports crossing the finish line, and plays the win or loss ending. The player and the bot derive from it.
/// </summary>
public abstract class CharacterBehaviour : Behaviour, IMoverHitHandler, ITriggerHandler
{
    public const string ObstacleTag = "Obstacle";
    public const string FinishTag = "Finish";
    public const string RecoveryRoutineKeyFormat = "recoveryRoutineKey{0}";
    public const string DestinationCheckRoutineKeyFormat = "DestinationCheckRoutine{0}";

    /// <summary>Game-time seconds a stagger lasts.</summary>
    public const float StaggerDuration = 1f;

    /// <summary>Real-time seconds from a body switch to its completion callback.</summary>
    public const float SwitchCompletionDelay = 0.5f;

    /// <summary>How close to the agent's destination counts as arrived.</summary>
    public const float ArrivalDistance = 0.1f;

    /// <summary>The pose of lane running: facing world +z with a roll of 1° about it.</summary>
    public static readonly Quaternion LaneRotation = RotationMath.FromEulerDegrees(new Vector3(0f, 0f, 1f));

    private CharacterMover? _characterMover;
    private Vector3 _initialPos;
    private bool _characterReachedFinishLine;
    private bool _isCasting;
    private LevelSegmentBehaviour? _subscribedSegment;
    private bool _listensToLevel;
    private string? _recoveryRoutineKey;

    /// <summary>Raised when any character crosses the finish line; the final segment decides winner and loser from it.</summary>
    public static event Action<CharacterBehaviour>? Finished
    {
        add => Signals.Current.Finished += value;
        remove => Signals.Current.Finished -= value;
    }

    /// <summary>The speed factor while injured.</summary>
    public float InjurySpeedMultiplier { get; } = 0.25f;

    public BodyState State { get; private set; } = new();

    public ToolTypes[] RequiredSpells { get; private set; } = [];

    public LevelSegmentBehaviour[] LevelSegments { get; private set; } = [];

    /// <summary>The tools this character may use, looked up by id.</summary>
    public ToolList? Tools { get; set; }

    /// <summary>Leads the winner to the winner's spot.</summary>
    public NavAgent? Agent { get; set; }

    /// <summary>The character's bodies, one per tool kind.</summary>
    public BodyDictionary BodyCollection { get; } = [];

    public CharacterBodyBehaviour? CurrentBody { get; private set; }

    public int CurrentSegmentIndex { get; private set; }

    public ToolTypes CurrentSpellType { get; protected set; }

    /// <summary>The character mover; taken from the character's object at <see cref="Init"/> when not set before.</summary>
    public CharacterMover? CharacterMover
    {
        get => _characterMover;
        set => _characterMover = value;
    }

    /// <summary>World units per second.</summary>
    public virtual float Speed => 1.5f;

    public abstract bool IsPlayer { get; }

    /// <summary>True from a successful start of a cast until casting is completed or the body switched.</summary>
    public virtual bool IsCasting
    {
        get => _isCasting;
        set => _isCasting = value;
    }

    public bool HasReachedFinishLine => _characterReachedFinishLine;

    public LevelSegmentBehaviour CurrentSegment => LevelSegments[CurrentSegmentIndex];

    /// <summary>The obstacle of the current segment, or none on a segment without one.</summary>
    public ObstacleBehaviour? CurrentObstacle => CurrentSegment is ObstacleSegmentBehaviour segment ? segment.TargetObstacle : null;

    /// <summary>The tool kind the current segment's obstacle needs; none on a segment without obstacle.</summary>
    public ToolTypes? TargetSpellType => CurrentObstacle?.CounterSpellType;

    /// <summary>The character's tool for the current obstacle's counter id; confirms it owns one.</summary>
    public Tool? CurrentSpellPrefab => CurrentObstacle?.CounterSpellID is { } id ? Tools?.GetToolWithID(id) : null;

    public string RecoveryRoutineKey =>
        _recoveryRoutineKey ??= string.Format(CultureInfo.InvariantCulture, RecoveryRoutineKeyFormat, GameObject.InstanceId);

    public string DestinationCheckRoutineKey => string.Format(CultureInfo.InvariantCulture, DestinationCheckRoutineKeyFormat, GameObject.InstanceId);

    /// <summary>Resets the character onto the first segment of its lane holding the first required tool, and listens to the level and the segment.</summary>
    public virtual void Init(ToolTypes[] requiredSpells, LevelSegmentBehaviour[] segments)
    {
        ArgumentNullException.ThrowIfNull(requiredSpells);
        ArgumentNullException.ThrowIfNull(segments);
        if (requiredSpells.Length == 0)
            throw new ArgumentException($"The character '{Name}' needs at least one required tool to start with.", nameof(requiredSpells));
        _characterMover ??= GetComponent<CharacterMover>();
        _initialPos = Transform.Position;
        State = new BodyState(movementEnabled: false, injured: false);
        RequiredSpells = requiredSpells;
        LevelSegments = segments;
        CurrentSegmentIndex = 0;
        foreach (var body in BodyCollection.Values)
            body.Dispose();
        CurrentSpellType = requiredSpells[0];
        SwitchBody(CurrentSpellType, null);
        LevelBehaviour.Started += OnLevelStarted;
        LevelBehaviour.Completed += OnLevelCompleted;
        _listensToLevel = true;
        SubscribeToSegment(CurrentSegment);
    }

    /// <summary>Stops the recovery, deactivates the body and stops listening to the level and the segment.</summary>
    public virtual void Dispose()
    {
        StopKeyedRoutine(RecoveryRoutineKey);
        CurrentBody?.Dispose();
        UnsubscribeFromLevel();
        UnsubscribeFromSegment();
    }

    /// <summary>Walks to the destination with the navigation agent and calls back on arrival; called again, it turns the agent off.</summary>
    public void SetDestination(Transform destination, Action? onReachedDestination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var agent = Agent ?? throw new InvalidOperationException($"The character '{Name}' has no navigation agent to walk with.");
        var wasActive = State.AgentIsActive;
        State.AgentIsActive = !wasActive;
        agent.IsStopped = wasActive;
        agent.UpdatePosition = !wasActive;
        agent.UpdateRotation = !wasActive;
        agent.UpdateUpAxis = !wasActive;
        if (!wasActive)
            agent.SetDestination(destination.Position);
        EngineLog.Current.Info("Agent is " + (State.AgentIsActive ? "Active" : "DeActive"));
        CoroutineController.StartCoroutine(DestinationCheck(onReachedDestination), DestinationCheckRoutineKey, overrideIfExists: false);
    }

    public void OnWin()
    {
        State.MovementEnabled = false;
        CurrentBody?.ToggleMove(false);
        CurrentBody?.Dance();
    }

    public void OnLose()
    {
        State.MovementEnabled = false;
        if (Agent is { } agent)
            agent.UpdatePosition = false;
        CurrentBody?.ToggleMove(false);
        CurrentBody?.PlaySadAnim();
    }

    /// <summary>
    /// The callback the player and the bot hand to a body switch: casts with the new tool when the current segment's
    /// obstacle is still there and the tool counters it; on a segment without obstacle it does nothing.
    /// </summary>
    protected void CastAfterSwitch()
    {
        if (CurrentObstacle is { HasRemoved: false } && TargetSpellType is { } target && target == CurrentSpellType)
            CastSpell();
    }

    /// <summary>Sets the held tool and switches to its body.</summary>
    protected void ChangeSpell(ToolTypes type, Action? onComplete)
    {
        CurrentSpellType = type;
        SwitchBody(type, onComplete);
    }

    protected override void Update()
    {
        if (!State.MovementEnabled || _characterMover is not { } mover)
            return;
        var speedFactor = State.Injured ? InjurySpeedMultiplier : 1f;
        var gravity = Physics.Gravity;
        var dt = World.Time.DeltaTime;
        if (!State.AgentIsActive)
        {
            // Gravity is a constant velocity here, not accumulated: the mover is kept on the ground, never falls faster.
            mover.Move((gravity + Transform.Forward * (Speed * speedFactor)) * dt);
            var position = Transform.Position;
            Transform.Position = new Vector3(_initialPos.X, position.Y, position.Z);
            Transform.Rotation = LaneRotation;
            return;
        }

        var agent = Agent!;
        if (Vector3.Distance(Transform.Position, agent.Destination) > ArrivalDistance)
        {
            var wish = agent.DesiredVelocity;
            var direction = wish == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(wish);
            mover.Move((gravity + direction * (Speed * speedFactor)) * dt);
        }
        else
        {
            agent.UpdateRotation = false;
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, LaneRotation, MathF.Min(dt * 10f, 1f));
        }
    }

    /// <summary>Deactivates the current body (completing its casting) and activates the one for <paramref name="type"/>; calls back 0.5 s of real time later.</summary>
    protected virtual void SwitchBody(ToolTypes type, Action? onComplete)
    {
        if (CurrentBody is { } previous)
        {
            previous.Dispose();
            if (previous.Tool is not null)
                CompleteCasting(false);
        }

        IsCasting = false;
        if (!BodyCollection.TryGetValue(type, out var body))
            throw new InvalidOperationException($"The character '{Name}' has no body for the tool {type}.");
        CurrentBody = body;
        body.Init(State);
        if (onComplete is not null)
        {
            // The level may be gone by then; a destroyed character does nothing.
            CoroutineController.DoAfterGivenTime(SwitchCompletionDelay, () =>
            {
                if (this.IsLive())
                    onComplete();
            }, key: null, overrideIfExists: false, ignoreTimeScale: true);
        }
    }

    protected virtual void Move()
    {
        State.MovementEnabled = true;
        CurrentBody?.ToggleMove(true);
    }

    /// <summary>Injures the character for a second of game time under its recovery key.</summary>
    protected virtual void Stagger()
    {
        State.Injured = true;
        CurrentBody?.ToggleStagger(true);
        CoroutineController.StartCoroutine(RecoveryRoutine(StaggerDuration), RecoveryRoutineKey, overrideIfExists: false);
    }

    /// <summary>Starts casting the held tool at the current obstacle when it counters it; false when nothing was cast.</summary>
    protected virtual bool CastSpell()
    {
        if (IsCasting)
            return false;
        if (TargetSpellType is not { } target || target != CurrentSpellType)
            return false;
        if (CurrentObstacle is not { HasRemoved: false })
            return false;
        IsCasting = true;
        if (CurrentSpellPrefab is null)
            return false;
        CurrentBody!.CastTool();
        return true;
    }

    protected virtual void OnLevelStarted()
    {
        LevelBehaviour.Started -= OnLevelStarted;
        Move();
    }

    protected virtual void OnFinished()
    {
        _characterReachedFinishLine = true;
        Signals.Current.Finished?.Invoke(this);
    }

    protected virtual void OnEnteredObstacleArea()
    {
        if (TargetSpellType is { } target && target == CurrentSpellType)
            CastSpell();
    }

    /// <summary>Moves on to the next segment (the last one keeps the index) and completes any casting.</summary>
    protected virtual void OnSegmentCompleted()
    {
        UnsubscribeFromSegment();
        if (CurrentSegmentIndex < LevelSegments.Length - 1)
        {
            CurrentSegmentIndex++;
            SubscribeToSegment(CurrentSegment);
        }

        CompleteCasting(false);
    }

    /// <summary>Ends casting: stops the held tool's channelling and fires "CastingCompleted", whether or not it was casting.</summary>
    protected void CompleteCasting(bool withInterrupt)
    {
        if (CurrentBody is not { Tool: { } tool } body)
            return;
        IsCasting = false;
        if (tool is IChannel channel)
        {
            channel.CompleteChanneling(withInterrupt);
            body.EndCasting();
        }
    }

    protected override void OnDestroy()
    {
        // A character destroyed without Dispose must not stay subscribed to the level's game-wide signals, and its
        // keyed routines, which run on the persistent routine worker, must not outlive it.
        UnsubscribeFromLevel();
        UnsubscribeFromSegment();
        StopKeyedRoutine(RecoveryRoutineKey);
        StopKeyedRoutine(DestinationCheckRoutineKey);
    }

    private static void StopKeyedRoutine(string key)
    {
        if (CoroutineController.IsCoroutineRunning(key))
            CoroutineController.StopCoroutine(key);
    }

    void IMoverHitHandler.OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (!hit.GameObject.CompareTag(ObstacleTag))
            return;
        if (!State.Injured)
            Stagger();
        hit.GameObject.GetComponent<IShatterable>()?.Shatter();
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(LevelSegmentBehaviour.SegmentTag))
            OnEnteredObstacleArea();
        else if (other.CompareTag(FinishTag))
            OnFinished();
    }

    void ITriggerHandler.OnTriggerExit(Collider other)
    {
        if (other.CompareTag(LevelSegmentBehaviour.SegmentTag) && LevelSegments.Length > 0
            && other.GetComponent<LevelSegmentBehaviour>() is { } segment && segment == CurrentSegment)
        {
            OnSegmentCompleted();
        }
    }

    private void OnLevelCompleted(bool success)
    {
        if (!_characterReachedFinishLine)
            OnLose();
    }

    private IEnumerator RecoveryRoutine(float duration)
    {
        yield return new WaitForSeconds(duration);
        State.Injured = false;
        CurrentBody?.ToggleStagger(false);
    }

    private IEnumerator DestinationCheck(Action? onReachedDestination)
    {
        var agent = Agent!;
        yield return new WaitUntil(() => Vector3.Distance(Transform.Position, agent.Destination) < ArrivalDistance);
        onReachedDestination?.Invoke();
        CurrentBody?.ToggleMove(false);
    }

    private void SubscribeToSegment(LevelSegmentBehaviour segment)
    {
        _subscribedSegment = segment;
        segment.Completed += OnSegmentCompleted;
    }

    private void UnsubscribeFromSegment()
    {
        if (_subscribedSegment is not null)
            _subscribedSegment.Completed -= OnSegmentCompleted;
        _subscribedSegment = null;
    }

    private void UnsubscribeFromLevel()
    {
        if (!_listensToLevel)
            return;
        _listensToLevel = false;
        LevelBehaviour.Started -= OnLevelStarted;
        LevelBehaviour.Completed -= OnLevelCompleted;
    }

    private sealed class Signals
    {
        public Action<CharacterBehaviour>? Finished;

        public static Signals Current => WorldSignals.Of<Signals>();
    }
}
