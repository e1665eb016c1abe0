namespace YardDash.Game.Model;

/// <summary>How the touch input reports a drag.</summary>
public enum InputType
{
    LocalJoystick = 0,
    ScreenSpace = 1,
    ScaledScreenSpace = 2,
}
