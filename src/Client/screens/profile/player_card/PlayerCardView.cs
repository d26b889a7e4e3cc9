namespace UI.MVVM.PlayerCardScreen;

/// <summary>The player card's view model; the card itself holds no state.</summary>
public class PlayerCardViewModel : ViewModel
{
}

/// <summary>
/// The player card: the tab container of the profile pages, the licence collection first (tab 0). It opens on
/// the licence collection and sends its screen events.
/// </summary>
public class PlayerCardView : TabContainerView<PlayerCardViewModel>, IPlayerCardView
{
    public override int DefaultTabIndex => 0;

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}
