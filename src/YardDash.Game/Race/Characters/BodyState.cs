namespace YardDash.Game.Race.Characters;

/// <summary>The movement, agent and injury flags a character shares with its active body; the body reads them when it is switched in.</summary>
public sealed class BodyState
{
    public BodyState()
    {
    }

    public BodyState(bool movementEnabled, bool injured)
    {
        MovementEnabled = movementEnabled;
        Injured = injured;
    }

    /// <summary>The character runs (along its lane or led by its agent) only while this is true.</summary>
    public bool MovementEnabled { get; set; }

    /// <summary>False for lane running; true while the navigation agent leads the character to a destination.</summary>
    public bool AgentIsActive { get; set; }

    /// <summary>True from a stagger until its recovery.</summary>
    public bool Injured { get; set; }
}
