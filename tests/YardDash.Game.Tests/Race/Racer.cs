using System.Numerics;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;

namespace YardDash.Game.Tests.Race;

/// <summary>A character for tests: player or bot as asked, with counters on the operations the tests watch.</summary>
public sealed class Racer : CharacterBehaviour
{
    public bool Player { get; set; } = true;

    public int Staggers { get; private set; }

    public List<bool> Casts { get; } = [];

    public override bool IsPlayer => Player;

    public void StaggerNow() => Stagger();

    public bool TryCast() => CastSpell();

    public void Switch(ToolTypes type, Action? onComplete = null) => ChangeSpell(type, onComplete);

    /// <summary>Switches as the player and the bot do: casting 0.5 s of real time later if the new tool fits.</summary>
    public void SwitchAndCast(ToolTypes type) => ChangeSpell(type, CastAfterSwitch);

    protected override void Stagger()
    {
        Staggers++;
        base.Stagger();
    }

    protected override bool CastSpell()
    {
        var cast = base.CastSpell();
        Casts.Add(cast);
        return cast;
    }

    /// <summary>A racer as a character template holds it (see <see cref="RacerTemplate"/>).</summary>
    public static Racer Build(Vector3 feet, bool player = true, string name = "Racer") =>
        Build<Racer>(feet, name, racer => racer.Player = player);

    public static T Build<T>(Vector3 feet, string name, Action<T>? configure = null)
        where T : CharacterBehaviour, new() =>
        RacerTemplate.Of(name, configure).Instantiate<T>(position: feet);
}
