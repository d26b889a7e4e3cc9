using BackendAPI.Domain.Entities;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store;

/// <summary>The store screen.</summary>
public interface IStoreView : IView
{
}

/// <summary>
/// The reward presentation screen. Opened through the router it presents the stored reward records; with a
/// record in hand it is shown and hidden directly. Its tasks never fail: a failed presentation is logged.
/// </summary>
public interface IRewardScreenView : IView
{
    /// <summary>Completes when the current showing has ended; at once when the screen is not showing.</summary>
    Task AwaitRewardsCollectedAsync();

    /// <summary>Stops the current showing's presentation at its next wait.</summary>
    void CancelRewardSequence();

    /// <summary>Shows the screen, presents the record and hides the screen again; completes after the hide.</summary>
    Task ShowAndAwaitRewardsCollectedAsync(RewardScreenData? rewardScreenData);
}
