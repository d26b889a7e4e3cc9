using UI.MVVM;

namespace Tidecall.Client.Screens.Ranked
{
    /// <summary>The season-pass screen, a tabbed screen.</summary>
    public interface ISeasonPassView : ITabContainerView
    {
    }
}

namespace UI.MVVM.RankedModeScreen.Views
{
    /// <summary>The ranked-mode screen, a tabbed screen registered with the router under this interface.</summary>
    public interface IRankedModeView : ITabContainerView
    {
    }
}

namespace TidecallClient.Ui.Views
{
    /// <summary>The matchmaking screen, registered with the router under this interface.</summary>
    public interface ISearchForOpponentView : IView
    {
    }

    /// <summary>The popup that announces an unlocked game mode.</summary>
    public interface IUnlockedGameModePopupView : IView
    {
        /// <summary>Shows the popup for the mode; completes when the player has confirmed and the popup has closed.</summary>
        Task ShowAndConfirmAsync(TidecallClient.Data.Common.GameMode gameMode);
    }
}
