using Zel.Navigation.Views;

namespace YardDash.Game.Ui;

/// <summary>The panel shown while the game starts; it reports its closing as not successful.</summary>
public sealed class LoadingPanel : PanelView
{
    public override void Open(PanelParams parameters)
    {
        base.Open(parameters);
        IsSuccess = false;
    }
}
