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
    }
}
