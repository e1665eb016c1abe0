namespace TrackerServer.Storage;

/// <summary>
/// The outcome of registering a device: a provider may send the registration together with later statements of the
/// batch, so the player is known once the unit's transaction has committed. Read <see cref="Player"/> only then, for
/// example in the answer, which is written after the commit.
/// </summary>
internal sealed class PlayerRegistration
{
    private RegisteredPlayer? _player;

    public static PlayerRegistration Of(RegisteredPlayer player) => new() { _player = player };

    /// <summary>The registered player; throws before the registration was sent.</summary>
    public RegisteredPlayer Player => _player ?? throw new InvalidOperationException("The player is known only once its registration was sent.");

    /// <summary>Whether the player is known yet.</summary>
    public bool IsKnown => _player is not null;

    public void Resolve(RegisteredPlayer player) => _player = player;
}
