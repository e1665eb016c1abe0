using Engine.Core;

namespace YardDash.Art.Characters;

/// <summary>The named points of one tool as built; those the tool does not have are null.</summary>
public sealed record ToolParts(Transform? Nozzle = null, Transform? WaterGun = null, Transform? GunHoldWalking = null, Transform? GunHoldInjured = null, Transform? Blade = null);
