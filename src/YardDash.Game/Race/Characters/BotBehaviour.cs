using YardDash.Game.Model;

namespace YardDash.Game.Race.Characters;

/// <summary>
/// The computer's racer. Each time it completes a segment it chooses its tool for the next one: the obstacle's
/// counter tool, or, three times in ten, one of the level's tools at random (which may be wrong). Every right
/// choice makes it 0.05 units per second slower for the rest of the level.
/// </summary>
public sealed class BotBehaviour : CharacterBehaviour
{
    public const float RandomPickChance = 0.3f;
    public const float RightPickSlowdown = 0.05f;

    private float _speed = 1.5f;

    public override float Speed => _speed;

    public override bool IsPlayer => false;

    protected override void OnSegmentCompleted()
    {
        base.OnSegmentCompleted();
        SelectSpellToUse();
    }

    private void SelectSpellToUse()
    {
        var target = TargetSpellType;
        if (target is { } needed && needed == CurrentSpellType)
            return;
        var random = World.Random;
        var pick = random.Value < RandomPickChance ? RequiredSpells[random.Range(0, RequiredSpells.Length)] : target;
        if (pick is { } picked && picked == target)
            _speed -= RightPickSlowdown;
        if (pick is not { } chosen)
            return;
        ChangeSpell(chosen, CastAfterSwitch);
    }
}
