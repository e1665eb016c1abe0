using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace YardDash.Art.Characters;

/// <summary>
/// Moves a body's limbs from its animation controller's state, every frame in the late update (after the
/// controller has taken its transition for the frame). A change of state cross-fades from the pose on screen over
/// <see cref="BlendSeconds"/>, so nothing pops; the body also leans into its speed and into turns.
/// </summary>
public sealed class CharacterPose : Behaviour
{
    public const float BlendSeconds = CharacterAnimation.BlendSeconds;

    private static readonly int WalkingId = AnimationController.ParameterId(CharacterAnimation.Walking);

    private readonly Dictionary<string, PoseKind> _states = new(StringComparer.Ordinal)
    {
        [CharacterAnimation.IdleState] = PoseKind.Idle,
        [CharacterAnimation.WalkState] = PoseKind.Run,
        [CharacterAnimation.InjuredState] = PoseKind.Staggered,
        [CharacterAnimation.CastState] = PoseKind.Cast,
        [CharacterAnimation.DanceState] = PoseKind.Dance,
        [CharacterAnimation.SadState] = PoseKind.Sad,
    };

    private Pose _shown;
    private Pose _from;
    private float _blend = 1f;
    private string _state = string.Empty;
    private float _lastStateTime;
    private float _stride;
    private float _lean;
    private float _bank;
    private Vector3 _lastPosition;
    private float _lastYaw;
    private bool _hasLast;
    private AnimationGraph? _graphSeen;
    private bool _hasWalking;
    private Vector3 _hipsRest;
    private Transform? _hips;

    public AnimationController? Controller { get; set; }

    public ArtTool Tool { get; set; }

    /// <summary>The pivot the body bobs and leans about; its local position when set is its rest height.</summary>
    public Transform? Hips
    {
        get => _hips;
        set
        {
            _hips = value;
            _hipsRest = value?.LocalPosition ?? Vector3.Zero;
        }
    }

    public Transform? Head { get; set; }

    public Transform? ArmL { get; set; }

    public Transform? ArmR { get; set; }

    public Transform? LegL { get; set; }

    public Transform? LegR { get; set; }

    public Transform? ToolMount { get; set; }

    /// <summary>The motion shown now; also what the next state change blends from.</summary>
    public PoseKind Kind { get; private set; }

    /// <summary>The pose last applied.</summary>
    public Pose Shown => _shown;

    /// <summary>Shows <paramref name="kind"/> for a state of that name (for graphs with their own state names).</summary>
    public void MapState(string state, PoseKind kind) => _states[state] = kind;

    protected override void OnEnable()
    {
        // Coming back (a body switched in) starts from where it stands, not from where it was switched away.
        _hasLast = false;
    }

    protected override void LateUpdate()
    {
        var dt = World.Time.DeltaTime;
        var (kind, time, walking) = ReadState();
        var target = Target(kind, time, walking, dt);
        if (_blend < 1f)
        {
            _blend = MathF.Min(1f, _blend + (BlendSeconds > 0f ? dt / BlendSeconds : 1f));
            var eased = _blend * _blend * (3f - 2f * _blend);
            _shown = Pose.Lerp(_from, target, eased);
        }
        else
        {
            _shown = target;
        }

        Lean(dt);
        Apply(_shown);
    }

    private (PoseKind Kind, float Time, bool Walking) ReadState()
    {
        var controller = Controller ??= GetComponent<AnimationController>();
        if (controller is null || controller.Graph is null)
            return (PoseKind.Idle, World.Time.Time, false);
        if (!ReferenceEquals(controller.Graph, _graphSeen))
        {
            _graphSeen = controller.Graph;
            _hasWalking = controller.HasParameter(CharacterAnimation.Walking);
        }

        var state = controller.CurrentState;
        var time = controller.StateTime;
        // A new state, or the same one entered again: fade from what is on screen.
        if (!string.Equals(state, _state, StringComparison.Ordinal) || time < _lastStateTime)
        {
            _state = state;
            Kind = _states.TryGetValue(state, out var mapped) ? mapped : Guess(state);
            _from = _shown;
            _blend = 0f;
        }

        _lastStateTime = time;
        var walking = _hasWalking ? controller.GetBool(WalkingId) : Kind == PoseKind.Run;
        return (Kind, time, walking);
    }

    private Pose Target(PoseKind kind, float time, bool walking, float dt)
    {
        var cadence = kind switch
        {
            PoseKind.Run => 2.3f,
            PoseKind.Staggered => 0.9f,
            PoseKind.Cast when walking => 2.1f,
            _ => 0f,
        };
        _stride = (_stride + dt * MathF.Tau * cadence) % (MathF.Tau * 64f);
        return PoseLibrary.Evaluate(kind, Tool, time, _stride, walking);
    }

    /// <summary>Leans forward with speed and banks into turns, smoothed so a sudden stop settles instead of snapping.</summary>
    private void Lean(float dt)
    {
        var position = Transform.Position;
        var forward = Transform.Forward;
        var yaw = MathF.Atan2(forward.X, forward.Z);
        if (_hasLast && dt > 0f)
        {
            var speed = new Vector2(position.X - _lastPosition.X, position.Z - _lastPosition.Z).Length() / dt;
            var turn = MathF.IEEERemainder(yaw - _lastYaw, MathF.Tau) / dt;
            var k = 1f - MathF.Exp(-dt * 8f);
            _lean += (Math.Clamp(speed * 0.04f, 0f, 0.12f) - _lean) * k;
            _bank += (Math.Clamp(-turn * 0.08f, -0.25f, 0.25f) - _bank) * k;
        }

        _lastPosition = position;
        _lastYaw = yaw;
        _hasLast = true;
    }

    private void Apply(in Pose pose)
    {
        if (Hips is not null)
        {
            Hips.LocalPosition = _hipsRest + new Vector3(0f, pose.HipsY, 0f);
            Hips.LocalRotation = Quaternion.CreateFromYawPitchRoll(pose.HipsYaw, pose.HipsPitch + _lean, pose.HipsRoll + _bank);
        }

        Rotate(Head, 0f, pose.HeadPitch, pose.HeadRoll);
        Rotate(ArmL, 0f, pose.ArmLPitch, pose.ArmLRoll);
        Rotate(ArmR, 0f, pose.ArmRPitch, pose.ArmRRoll);
        Rotate(LegL, 0f, pose.LegLPitch, 0f);
        Rotate(LegR, 0f, pose.LegRPitch, 0f);
        Rotate(ToolMount, pose.ToolYaw, pose.ToolPitch, pose.ToolRoll);
    }

    private static void Rotate(Transform? part, float yaw, float pitch, float roll)
    {
        if (part is not null)
            part.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
    }

    /// <summary>A state name this component was not told about, read by the words in it.</summary>
    private static PoseKind Guess(string state)
    {
        bool Has(string word) => state.Contains(word, StringComparison.OrdinalIgnoreCase);
        if (Has("Idle"))
            return PoseKind.Idle;
        if (Has("Walk") || Has("Run"))
            return PoseKind.Run;
        if (Has("Injur") || Has("Stagger"))
            return PoseKind.Staggered;
        if (Has("Dance") || Has("Win"))
            return PoseKind.Dance;
        if (Has("Sad") || Has("Reject") || Has("Lose"))
            return PoseKind.Sad;
        return Has("Cast") || Enum.TryParse<ArtTool>(state, out _) ? PoseKind.Cast : PoseKind.Idle;
    }
}
