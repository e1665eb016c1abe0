using Engine.Core;
using Engine.Rendering;

namespace YardDash.Art.Characters;

/// <summary>A racer as built: its root, the emote point above its head, its blob shadow and its three tool bodies.</summary>
public sealed record CharacterFigure
{
    public required Transform Root { get; init; }

    public required Transform EmotePoint { get; init; }

    public required BlobShadow Shadow { get; init; }

    public required IReadOnlyDictionary<ArtTool, CharacterBody> Bodies { get; init; }

    public CharacterBody Body(ArtTool tool) => Bodies[tool];
}
