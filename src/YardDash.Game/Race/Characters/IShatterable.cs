namespace YardDash.Game.Race.Characters;

/// <summary>An obstacle piece that breaks when a character runs into it; no piece of this game is one.</summary>
public interface IShatterable
{
    void Shatter();
}
