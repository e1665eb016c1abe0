namespace YardDash.Game.Model;

/// <summary>The content types under which the game's own panels are registered with the navigation framework.</summary>
public static class GameContentTypes
{
    public static readonly string GameOverPanel = "GameOverPanel";
    public static readonly string InGamePanel = "InGamePanel";
    public static readonly string LoadingPanel = "LoadingPanel";
}
