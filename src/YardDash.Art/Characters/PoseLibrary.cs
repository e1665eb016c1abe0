namespace YardDash.Art.Characters;

/// <summary>
/// The procedural motions. <c>time</c> is seconds in the current state; <c>stride</c> is the run cycle's phase in
/// radians, which the pose component keeps running across states so legs never jump when a cast starts mid-run.
/// </summary>
public static class PoseLibrary
{
    public static Pose Evaluate(PoseKind kind, ArtTool tool, float time, float stride, bool walking) => kind switch
    {
        PoseKind.Run => Run(tool, stride, 1f),
        PoseKind.Staggered => Staggered(tool, time, stride),
        PoseKind.Cast => Cast(tool, time, stride, walking),
        PoseKind.Dance => Dance(time),
        PoseKind.Sad => Sad(time),
        _ => Idle(tool, time),
    };

    public static Pose Idle(ArtTool tool, float time)
    {
        var breath = MathF.Sin(time * 2.2f);
        var pose = Hold(tool);
        pose.HipsY = breath * 0.008f;
        pose.HeadRoll = MathF.Sin(time * 1.3f) * 0.05f;
        pose.HeadPitch = breath * 0.03f;
        pose.ArmLRoll = -0.14f - breath * 0.03f;
        return pose;
    }

    /// <summary>The run cycle: legs and the free arm swing in opposition, the body bobs twice per cycle and leans in.</summary>
    public static Pose Run(ArtTool tool, float stride, float amount)
    {
        var swing = MathF.Sin(stride);
        var pose = Hold(tool);
        pose.LegLPitch = -swing * 0.75f * amount;
        pose.LegRPitch = swing * 0.75f * amount;
        pose.ArmLPitch = swing * 0.85f * amount;
        pose.ArmLRoll = -0.12f;
        pose.ArmRPitch += -swing * 0.12f * amount;
        pose.HipsY = MathF.Abs(MathF.Cos(stride)) * 0.055f * amount;
        pose.HipsPitch = 0.16f * amount;
        pose.HipsRoll = swing * 0.05f * amount;
        pose.HipsYaw = swing * 0.08f * amount;
        pose.HeadPitch = -0.1f * amount;
        pose.ToolPitch += MathF.Cos(stride * 2f) * 0.04f * amount;
        return pose;
    }

    /// <summary>Knocked off balance: leaning back, wobbling side to side, arms flung out, the head lolling.</summary>
    public static Pose Staggered(ArtTool tool, float time, float stride)
    {
        var pose = Run(tool, stride, 0.35f);
        var settle = 0.55f + 0.45f * MathF.Exp(-time * 2f);
        pose.HipsPitch = -0.2f * settle;
        pose.HipsRoll = MathF.Sin(time * 10f) * 0.22f * settle;
        pose.HipsYaw = MathF.Sin(time * 6f + 1f) * 0.15f * settle;
        pose.HeadRoll = MathF.Sin(time * 7f + 2f) * 0.35f * settle;
        pose.HeadPitch = 0.1f;
        pose.ArmLPitch = -0.6f + MathF.Sin(time * 13f) * 0.4f;
        pose.ArmLRoll = -1.2f - MathF.Sin(time * 11f) * 0.3f;
        pose.ArmRRoll += 0.35f + MathF.Sin(time * 12f + 1f) * 0.2f;
        pose.ToolRoll = MathF.Sin(time * 10f) * 0.2f * settle;
        return pose;
    }

    /// <summary>Aims the tool forward and works it (blowing, spraying, swinging); the legs keep running while walking.</summary>
    public static Pose Cast(ArtTool tool, float time, float stride, bool walking)
    {
        var pose = walking ? Run(tool, stride, 0.8f) : Idle(tool, time);
        switch (tool)
        {
            case ArtTool.LeafBlower:
                pose.ArmLPitch = -1.0f;
                pose.ArmLRoll = 0.35f;
                pose.ArmRPitch = -0.9f;
                pose.ToolPitch = -0.05f + MathF.Sin(time * 55f) * 0.015f;
                pose.ToolYaw = MathF.Sin(time * 2.4f) * 0.12f;
                pose.HipsPitch += 0.08f;
                break;
            case ArtTool.WaterTank:
                pose.ArmLPitch = -1.35f;
                pose.ArmLRoll = 0.45f;
                pose.ArmRPitch = -1.3f;
                pose.ToolPitch = -0.25f;
                pose.ToolYaw = MathF.Sin(time * 3f) * 0.14f;
                break;
            default:
                // One swing every 0.6 s, a fast sweep out and a slower recovery.
                var phase = time / 0.6f % 1f;
                var sweep = phase < 0.35f ? MathF.Sin(phase / 0.35f * MathF.PI / 2f) : MathF.Cos((phase - 0.35f) / 0.65f * MathF.PI / 2f);
                pose.ToolYaw = 0.9f - sweep * 1.8f;
                pose.ToolPitch = 0.9f;
                pose.ToolRoll = -0.2f;
                pose.HipsYaw = 0.3f - sweep * 0.6f;
                pose.ArmLPitch = -1.0f;
                pose.ArmLRoll = 0.5f;
                pose.ArmRPitch = -1.0f;
                break;
        }

        return pose;
    }

    /// <summary>The win dance: hops with both arms up and waving, the body twisting from side to side.</summary>
    public static Pose Dance(float time)
    {
        var beat = time * MathF.Tau * 1.6f;
        return new Pose
        {
            HipsY = MathF.Abs(MathF.Sin(beat * 0.5f)) * 0.16f,
            HipsYaw = MathF.Sin(beat * 0.25f) * 0.6f,
            HipsRoll = MathF.Sin(beat * 0.5f) * 0.08f,
            HeadRoll = MathF.Sin(beat * 0.5f + 1f) * 0.2f,
            HeadPitch = -0.15f,
            ArmLPitch = -2.7f,
            ArmLRoll = -0.35f - MathF.Sin(beat) * 0.35f,
            ArmRPitch = -2.7f,
            ArmRRoll = 0.35f + MathF.Sin(beat) * 0.35f,
            LegLPitch = MathF.Max(0f, MathF.Sin(beat * 0.5f)) * -0.5f,
            LegRPitch = MathF.Max(0f, -MathF.Sin(beat * 0.5f)) * -0.5f,
            ToolPitch = 0.4f,
        };
    }

    /// <summary>Lost: slumped forward, head hanging, arms limp, a slow sigh and sway.</summary>
    public static Pose Sad(float time)
    {
        var sigh = MathF.Sin(time * 1.4f);
        return new Pose
        {
            HipsY = -0.02f + sigh * 0.01f,
            HipsPitch = 0.3f,
            HipsRoll = MathF.Sin(time * 0.8f) * 0.05f,
            HeadPitch = 0.45f + sigh * 0.05f,
            HeadRoll = MathF.Sin(time * 0.8f + 0.5f) * 0.12f,
            ArmLPitch = 0.1f,
            ArmLRoll = -0.04f,
            ArmRPitch = 0.1f,
            ArmRRoll = 0.04f,
            ToolPitch = 0.5f,
        };
    }

    /// <summary>How each tool is carried at rest.</summary>
    private static Pose Hold(ArtTool tool) => tool switch
    {
        ArtTool.LeafBlower => new Pose { ArmRPitch = -0.55f, ArmRRoll = 0.1f, ToolPitch = 0.35f },
        ArtTool.WaterTank => new Pose { ArmRPitch = -0.7f, ArmRRoll = 0.05f, ToolPitch = 0.3f },
        _ => new Pose { ArmRPitch = -0.6f, ArmRRoll = 0.1f, ToolPitch = 0f },
    };
}
