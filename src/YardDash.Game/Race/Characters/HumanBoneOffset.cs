using System.Numerics;

namespace YardDash.Game.Race.Characters;

/// <summary>A per-bone rotation correction for a pose solver outside the race logic; no race code reads it.</summary>
/// <param name="Bone">The humanoid bone, by name.</param>
/// <param name="RotationOffset">Euler angles in degrees added to the bone's rotation.</param>
/// <param name="Active">Whether the correction applies.</param>
public sealed record HumanBoneOffset(string Bone, Vector3 RotationOffset, bool Active);
