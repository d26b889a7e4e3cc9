using Kavel.Utilities.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations.Tours;

/// <summary>The location screen's tour tab as the screen sees it: the page whose play button starts tour fishing.</summary>
public interface ITourTabSubView : ITabSubView
{
    /// <summary>What the play button calls with <see cref="GameMode.Tour"/>; the location screen hands its mode selection.</summary>
    void SetOnGameModeSelectedCallback(Func<GameMode, Task>? callback);
}

/// <summary>
/// The tour tab page: the standings of the player's bucket with the own row pinned to the list's edge while the
/// real one is out of view, and the play button. It is the location screen's first tab.
/// </summary>
public class TourTabSubView : TabSubView<TourTabSubViewModel<UI.MVVM.TourTabViewLifecycleResolver>>, ITourTabSubView
{
    [Authored]
    internal UIButton? _playButton;

    [Authored]
    internal TourLeaderboardListView? _leaderboard;

    [Authored]
    internal LeaderboardItemViewRecord? _stickyItem;

    private Func<GameMode, Task>? _onGameModeSelected;

    public override int TabIndex => 0;

    internal TourLeaderboardListView Leaderboard => _leaderboard!;

    internal TourTabSubViewModel<UI.MVVM.TourTabViewLifecycleResolver> ViewModelForTests => ViewModel;

    public void SetOnGameModeSelectedCallback(Func<GameMode, Task>? callback) => _onGameModeSelected = callback;

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.OwnTourRecord.BindTo(OnTourRecordChanged);
        ViewModel.OwnRecordIndex.BindTo(OnOwnRecordIndexChanged);
        ViewModel.LeaderboardItems.BindTo(_leaderboard!.UpdateContent);
    }

    protected override void SetupActionCallbacks() => ButtonUtils.OnButtonPressed(_playButton!, OnPlayPressedAsync);

    protected override void HideView()
    {
        foreach (var subView in SubViews)
        {
            subView.Hide();
        }
    }

    private void OnTourRecordChanged(LeaderboardItemRecordOwn record) => _stickyItem!.SetData(record);

    private void OnOwnRecordIndexChanged(int index) => _leaderboard!.StickyIndex = index;

    private Task OnPlayPressedAsync() => _onGameModeSelected?.Invoke(GameMode.Tour) ?? Task.CompletedTask;
}
