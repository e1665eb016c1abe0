using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Zel.Navigation.Managers;
using Zel.Sdk.Controller;
using YardDash.Game.Flow;
using YardDash.Game.Input;
using YardDash.Game.Model;
using YardDash.Game.Ui;
using YardDash.Game.Ui.Tutorials;

namespace YardDash.Composition.Scene;

/// <summary>The pieces of the composed main scene, for the runners and the tests.</summary>
public sealed record GameSceneParts
{
    public required GameController Game { get; init; }
    public required InGameController InGame { get; init; }
    public required AssetController Assets { get; init; }
    public required TutorialController Tutorials { get; init; }
    public required InputController Input { get; init; }
    public required ZelGmController Sdk { get; init; }
    public required PanelManager Panels { get; init; }
    public required PopupManager Popups { get; init; }
    public required OverlayManager Overlays { get; init; }
    public required CrossfadeBehaviour Crossfade { get; init; }
    public required CurrencyElement Coins { get; init; }
    public required Camera Camera { get; init; }
    public required BackAction Back { get; init; }

    /// <summary>The canvas the common system screens (consent, loading, no internet, update required) are built on.</summary>
    public required Canvas CommonUi { get; init; }
}
