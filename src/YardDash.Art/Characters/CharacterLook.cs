using Engine.Mathematics;

namespace YardDash.Art.Characters;

/// <summary>A racer's colours: the overalls and cap in the lane's colour, and the hair under the cap.</summary>
public sealed record CharacterLook(string Name, Color Outfit, Color Hair)
{
    public static CharacterLook Player { get; } = new("Player", ArtPalette.PlayerBlue, ArtPalette.PlayerHair);

    public static CharacterLook Bot { get; } = new("Bot", ArtPalette.BotRed, ArtPalette.BotHair);
}
