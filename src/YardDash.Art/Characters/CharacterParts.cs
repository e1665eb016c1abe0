namespace YardDash.Art.Characters;

/// <summary>Names of the child transforms the race logic looks up in a character.</summary>
public static class CharacterParts
{
    /// <summary>Above the head: where emotes appear.</summary>
    public const string EmotePoint = "EmotePoint";

    /// <summary>The end of a tool the stream leaves from, facing along the stream.</summary>
    public const string Nozzle = "Nozzle";

    /// <summary>The water tank's hand gun, re-parented between its two holds.</summary>
    public const string WaterGun = "WaterGun";

    public const string GunHoldWalking = "GunHoldWalking";

    public const string GunHoldInjured = "GunHoldInjured";

    /// <summary>The scythe's blade: where its trigger volume goes.</summary>
    public const string Blade = "Blade";

    public const string Hips = "Hips";
    public const string Head = "Head";
    public const string ToolMount = "ToolMount";
}
