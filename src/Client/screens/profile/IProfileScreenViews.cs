using UI.MVVM;

namespace UI.MVVM.PlayerCardScreen
{
    /// <summary>The player card, a tabbed screen.</summary>
    public interface IPlayerCardView : ITabContainerView
    {
    }
}

namespace UI.MVVM.LevelUp
{
    /// <summary>The level-up screen, opened over the current screen with a preparation step.</summary>
    public interface ILeveledUpView : IView
    {
        /// <summary>The level-up to present and what led to it; set before the screen is shown.</summary>
        Task SetLevelUpDataAsync(TidecallClient.Data.Runtime.Transit.UpgradeData upgradeData, LeveledUpCalledFrom calledFrom);

        /// <summary>
        /// Completes when the screen hides; call it after the screen was shown. A screen that can not tell when it
        /// was shown answers as one never shown.
        /// </summary>
        Task AwaitViewClosedAsync() => Task.FromException(new InvalidOperationException("View has not been shown yet."));
    }

    /// <summary>What led to a level-up screen.</summary>
    public enum LeveledUpCalledFrom
    {
        UpgradeLure = 0,
        UpgradeLicense = 1,
        EndFishing = 2,
    }
}

namespace UI.MVVM.Common.LurePopup
{
    /// <summary>The lure popup, opened over the current screen with a preparation step.</summary>
    public interface ILurePopupView : IView
    {
        /// <summary>The lure to show: the player's fish record (none when not owned) and the fish's configuration.</summary>
        void SetLureId(string? inventoryFishId, string virtualItemFishId);
    }
}
