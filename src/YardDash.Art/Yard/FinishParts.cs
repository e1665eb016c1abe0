using Engine.Core;

namespace YardDash.Art.Yard;

/// <summary>The finish as built: the arch over the line, the podium beside it and the spot the winner walks to.</summary>
public sealed record FinishParts(Transform Arch, Transform Podium, Transform WinnerSpot, IReadOnlyList<Transform> SpotlightPivots);
