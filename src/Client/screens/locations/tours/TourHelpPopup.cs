using Kavel.Extensions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using UI.MVVM;
using UI.MVVM.Common.DTOs;

namespace Tidecall.Client.Screens.Locations.Tours;

/// <summary>The tour help popup as the location screen and the tour location card use it.</summary>
public interface ITourHelpPopupSubView : IPopupSubView
{
    /// <summary>Fills the location part: name, flag, countdown to the tour's end and background.</summary>
    void OnLocationInfoUpdate(LocationViewInfo info);

    /// <summary>Opens the popup on the modal layer and returns at once.</summary>
    new void Show();
}

/// <summary>
/// The popup that explains a tour: the location, the time left and every prize of the tour configuration. It
/// closes with its close or continue button; a new showing cancels the wait of the one before.
/// </summary>
public class TourHelpPopupSubView : SubView<TourHelpPopupSubViewModel>, ITourHelpPopupSubView
{
    [Authored]
    internal TourRewardsListView? _rewards;

    [Authored]
    internal UIButton? _closeButton;

    [Authored]
    internal UIButton? _continueButton;

    [Authored]
    internal TextLabel? _locationTitle;

    [Authored]
    internal AsyncSpriteLoader? _locationFlag;

    [Authored]
    internal AsyncSpriteLoader? _locationBackground;

    [Authored]
    internal TimerLabel? _tourCountdown;

    private CancellationTokenSource? _cancellationTokenSource;

    protected override bool SendShowAndHideAnalyticEvents => true;

    private int _waitingShowings;

    /// <summary>Whether a showing waits for one of the two buttons.</summary>
    internal bool IsWaitingForButton => _waitingShowings > 0;

    internal TourRewardsListView Rewards => _rewards!;

    public Transform GetMovableTransform() => Transform;

    public void OnLocationInfoUpdate(LocationViewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _locationTitle.SetLocalizationKey(info.LocationNameLocalizationKey);
        _locationFlag!.LoadAsync(info.FlagAddressableKey).Forget(Logger, "TourHelpPopupSubView.LoadAsync");
        if (info.TourEndDate is { } end)
        {
            // The header holds the end in local time; the countdown runs on the server clock in UTC.
            _tourCountdown!.SetCountTillTime(end.ToUniversalTime());
        }
        _locationBackground!.LoadAsync(info.BackgroundAddressableKey).Forget(Logger, "TourHelpPopupSubView.LoadAsync");
    }

    void ITourHelpPopupSubView.Show()
    {
        _cancellationTokenSource?.TryCancel();
        _cancellationTokenSource = new CancellationTokenSource();
        ViewManager.ShowModalPopupAsync(this, RunShowingAsync).Forget(Logger, "TourHelpPopupSubView.ShowModalPopupAsync");
    }

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
        _cancellationTokenSource?.TryCancel();
        _cancellationTokenSource = null;
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.RewardItems.BindTo(_rewards!.UpdateContent);
    }

    private async Task<bool> RunShowingAsync()
    {
        await ShowAsync();
        // A popup hidden before its wait began has no showing left to wait for: it ends as cancelled instead of
        // waiting, unseen, for a button nobody can press.
        var token = _cancellationTokenSource?.Token ?? new CancellationToken(canceled: true);
        _waitingShowings++;
        try
        {
            await ButtonUtils.AwaitAnyButtonPressed(token, _closeButton!, _continueButton!);
        }
        finally
        {
            _waitingShowings--;
        }
        await HideAsync();
        return true;
    }
}

/// <summary>The help popup's one view model: a prize row per reward segment of the tour configuration, in configuration order.</summary>
public class TourHelpPopupSubViewModel : SubViewModel
{
    private readonly IRepository<TourModeConfig> _tourConfigs;

    public TourHelpPopupSubViewModel(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _tourConfigs = repositoryFactory.RepositoryOf<TourModeConfig>();
    }

    public BindableList<LeaderboardItemPrize> RewardItems { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        UpdateRewards();
    }

    /// <summary>Every reward is listed, whatever its segment.</summary>
    public void UpdateRewards() =>
        RewardItems.UpdateList(_tourConfigs.Get(_ => true).First().Rewards.Select(LeaderboardItemPrize.Of).ToList());

    /// <summary>Never: the popup shows only through its own showing.</summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}
