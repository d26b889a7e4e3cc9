namespace UI.MVVM;

/// <summary>The bottom navigation bar every screen receives; screens drive it.</summary>
public interface INavigationView : IView
{
    /// <summary>Selects the shop button and opens the store.</summary>
    void NavigateToShop();

    /// <summary>Switches the safe button on; no main button shows selected while it is on.</summary>
    void EnableSafeButton();

    /// <summary>Switches the safe button off; the selection does not change.</summary>
    void DisableSafeButton();

    /// <summary>Switches the safe button off and selects the main button of <paramref name="viewTypeToActivate"/>.</summary>
    void DisableSafeButton(Type viewTypeToActivate);

    /// <summary>Hides the bar with a slide; later hides fade again.</summary>
    void AnimatedHide();

    /// <summary>Opens the home feed and selects the home button, without laying the buttons out again.</summary>
    void NavigateToFeedScreen();

    /// <summary>Lists a screen with the bar.</summary>
    void RegisterNavigationScreen(IView view);
}
