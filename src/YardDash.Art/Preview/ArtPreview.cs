using Engine.Rendering;
using YardDash.Art.Characters;
using YardDash.Art.Obstacles;
using YardDash.Art.Yard;

namespace YardDash.Art.Preview;

/// <summary>What the art preview laid out, for tests that look at where things landed.</summary>
public sealed record ArtPreview
{
    public required Camera Camera { get; init; }

    public required CharacterFigure Player { get; init; }

    public required CharacterFigure Bot { get; init; }

    public required LeafPile Leaves { get; init; }

    public required MudHeap Mud { get; init; }

    public required GrassPatch Grass { get; init; }

    public required SignBoardParts Sign { get; init; }

    public required FinishParts Finish { get; init; }

    /// <summary>The line-up of bodies showing the other poses (spray, swing, stagger, dance, sad).</summary>
    public required IReadOnlyList<CharacterFigure> Poses { get; init; }
}
