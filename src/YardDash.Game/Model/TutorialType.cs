namespace YardDash.Game.Model;

/// <summary>The tutorials the game can show.</summary>
public enum TutorialType
{
    Tap = 0,
    Drag = 1,
}
