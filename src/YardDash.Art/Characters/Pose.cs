namespace YardDash.Art.Characters;

/// <summary>
/// One frame of a body's pose: the hips' bob and turn, the head, the limbs' swings and the tool's aim, as angles
/// in radians (pitch about X, roll about Z, yaw about Y) and a hip height offset in units.
/// </summary>
public record struct Pose
{
    public float HipsY;
    public float HipsPitch;
    public float HipsRoll;
    public float HipsYaw;
    public float HeadPitch;
    public float HeadRoll;
    public float ArmLPitch;
    public float ArmLRoll;
    public float ArmRPitch;
    public float ArmRRoll;
    public float LegLPitch;
    public float LegRPitch;
    public float ToolPitch;
    public float ToolYaw;
    public float ToolRoll;

    public static Pose Lerp(in Pose a, in Pose b, float t) => new()
    {
        HipsY = a.HipsY + (b.HipsY - a.HipsY) * t,
        HipsPitch = a.HipsPitch + (b.HipsPitch - a.HipsPitch) * t,
        HipsRoll = a.HipsRoll + (b.HipsRoll - a.HipsRoll) * t,
        HipsYaw = a.HipsYaw + (b.HipsYaw - a.HipsYaw) * t,
        HeadPitch = a.HeadPitch + (b.HeadPitch - a.HeadPitch) * t,
        HeadRoll = a.HeadRoll + (b.HeadRoll - a.HeadRoll) * t,
        ArmLPitch = a.ArmLPitch + (b.ArmLPitch - a.ArmLPitch) * t,
        ArmLRoll = a.ArmLRoll + (b.ArmLRoll - a.ArmLRoll) * t,
        ArmRPitch = a.ArmRPitch + (b.ArmRPitch - a.ArmRPitch) * t,
        ArmRRoll = a.ArmRRoll + (b.ArmRRoll - a.ArmRRoll) * t,
        LegLPitch = a.LegLPitch + (b.LegLPitch - a.LegLPitch) * t,
        LegRPitch = a.LegRPitch + (b.LegRPitch - a.LegRPitch) * t,
        ToolPitch = a.ToolPitch + (b.ToolPitch - a.ToolPitch) * t,
        ToolYaw = a.ToolYaw + (b.ToolYaw - a.ToolYaw) * t,
        ToolRoll = a.ToolRoll + (b.ToolRoll - a.ToolRoll) * t,
    };
}
