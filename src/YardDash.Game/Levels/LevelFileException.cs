namespace YardDash.Game.Levels;

/// <summary>A level file or the level list that cannot be used; the message names the file, where in it and what was expected.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException()
    {
    }

    public LevelFileException(string message)
        : base(message)
    {
    }

    public LevelFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
