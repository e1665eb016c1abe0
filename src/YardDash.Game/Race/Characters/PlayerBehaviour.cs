using Engine.Core;
using YardDash.Game.Input;
using YardDash.Game.Model;
using YardDash.Game.Race.Level;
using YardDash.Game.Ui;

namespace YardDash.Game.Race.Characters;

/// <summary>
/// The player's racer: its tool comes from the tool bar, casting locks the tool bar, and it shows an emote when
/// it is staggered and when it starts casting the right tool. It crosses the finish line with the leaf blower.
/// </summary>
public sealed class PlayerBehaviour : CharacterBehaviour
{
    public const float EmoteLifeTime = 1f;

    private readonly Action<int> _onSpellSelected;
    private bool _isCasting;

    public PlayerBehaviour() => _onSpellSelected = OnSpellSelected;

    /// <summary>The point the emotes appear at.</summary>
    public Transform? ReferenceTransformForEmojis { get; set; }

    /// <summary>Shown when the player is staggered.</summary>
    public Emoji StaggerEmoji { get; set; } = new();

    /// <summary>Shown when the player starts casting.</summary>
    public Emoji CorrectSpellEmoji { get; set; } = new();

    public override bool IsPlayer => true;

    /// <summary>Every write also sets the tool bar's <see cref="ActionBar.CanSwitch"/> to its negation, and to false once past the finish line.</summary>
    public override bool IsCasting
    {
        get => _isCasting;
        set
        {
            _isCasting = value;
            // Leaving the final segment completes casting after the finish; the bar must stay locked then.
            ActionBar.CanSwitch = !value && !HasReachedFinishLine;
        }
    }

    public override void Init(ToolTypes[] requiredSpells, LevelSegmentBehaviour[] segments)
    {
        base.Init(requiredSpells, segments);
        ActionBar.ToolWithIDSelected -= _onSpellSelected;
        ActionBar.ToolWithIDSelected += _onSpellSelected;
    }

    public override void Dispose()
    {
        base.Dispose();
        InputController.Instance?.Toggle(false);
        ActionBar.ToolWithIDSelected -= _onSpellSelected;
    }

    protected override void Stagger()
    {
        base.Stagger();
        ShowEmote(StaggerEmoji);
    }

    protected override bool CastSpell()
    {
        var cast = base.CastSpell();
        if (cast)
            ShowEmote(CorrectSpellEmoji);
        return cast;
    }

    protected override void OnFinished()
    {
        SwitchBody(ToolTypes.LeafBlower, null);
        ActionBar.CanSwitch = false;
        base.OnFinished();
    }

    protected override void OnDestroy()
    {
        ActionBar.ToolWithIDSelected -= _onSpellSelected;
        base.OnDestroy();
    }

    private void OnSpellSelected(int spellId)
    {
        var kind = AssetController.Instance!.GetToolTypeOfToolWithId(spellId);
        ChangeSpell(kind, CastAfterSwitch);
    }

    private void ShowEmote(Emoji emoji)
    {
        if (ReferenceTransformForEmojis is { } point)
            emoji.Show(point.Position, EmoteLifeTime);
    }
}
