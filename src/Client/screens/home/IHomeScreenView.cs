using UI.MVVM;

namespace Tidecall.Client.Screens.Home;

/// <summary>The home screen, a tabbed screen with the feed and the lures.</summary>
public interface IHomeScreenView : ITabContainerView
{
    int FeedTabIndex => 0;

    int LuresTabIndex => 1;
}
