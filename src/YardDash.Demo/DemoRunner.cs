/*
 * Moves a character along Z each update and poses its body and limbs from one running phase. Speed
 * drives both, so the steps keep pace with the ground covered.
 */
using System.Numerics;
using Engine.Core;

namespace YardDash.Demo;

/// <summary>Runs a character down its lane with a bobbing run cycle and starts over at the end of the stretch.</summary>
public sealed class DemoRunner : Behaviour
{
    private float _phase;

    public float Speed { get; set; } = 3.5f;

    public float StartZ { get; set; }

    public float EndZ { get; set; } = 90f;

    public Transform? Body { get; set; }

    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }

    public Transform? LeftArm { get; set; }

    public Transform? RightArm { get; set; }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var p = Transform.Position;
        p.Z += Speed * dt;
        // The overshoot is dropped: the runner restarts exactly at StartZ, while the phase runs on
        // so the limbs do not jump.
        if (p.Z > EndZ)
            p.Z = StartZ;
        Transform.Position = p;

        // At speed 3.5 this adds 8.4 radians a second, a full cycle in about 0.75 s.
        _phase += dt * Speed * 2.4f;
        var swing = MathF.Sin(_phase);
        if (Body is not null)
        {
            // The body is highest, at 0.12, when the legs pass each other (sine 0) and lowest at
            // full swing.
            Body.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Cos(_phase)) * 0.12f, 0f);
            Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
        }

        Swing(LeftLeg, swing * 0.7f);
        Swing(RightLeg, -swing * 0.7f);
        Swing(LeftArm, -swing * 0.9f);
        Swing(RightArm, swing * 0.9f);
    }

    private static void Swing(Transform? limb, float angle)
    {
        if (limb is not null)
            limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
    }
}
