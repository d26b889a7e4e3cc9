using Kavel.Actions;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using BackendAPI.Domain.Entities;
using Tidecall.Client.Screens.Gameplay;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using UI.MVVM.RankedModeScreen.SubViewModels;

namespace UI.MVVM.RankedModeScreen.Subviews
{
    /// <summary>The ranked screen's ladder tab.</summary>
    public interface IRankedModePlayTabSubView : ITabSubView
    {
        /// <summary>What the tab's duel button runs.</summary>
        void SetActionCallbacks(Action onDuelButtonClick);
    }

    /// <summary>
    /// The ladder tab (tab 0): the ladder scrolled so the player's row sits in the middle, shown with the duel button
    /// once the player's row is known; collecting a milestone's rewards behind the input blocker; the reward screen
    /// when they arrive; and, with no league running, the "LeagueEnded" notice before going back.
    /// </summary>
    public class RankedModePlayTabSubView : TabSubView<RankedModePlayTabSubViewModel>, IRankedModePlayTabSubView
    {
        internal const string RewardScreenShowLog = "Reward Screen Show - PlayMode Subview";

        [Authored] internal RankedModeLadderListView? playModeListView;
        [Authored] internal CanvasGroup? listViewCanvasGroup;

        private readonly List<UserRankModeAchievement> _achievements = [];
        private IDuelButtonViewComponent? _duelButtonViewComponent;
        private LoadAllUserDataAction? _loadAllUserDataAction;

        public override int TabIndex => 0;

        /// <summary>The tab's copy of the player's rank achievements.</summary>
        internal IReadOnlyList<UserRankModeAchievement> Achievements => _achievements;

        public void Construct(LoadAllUserDataAction loadAllUserDataAction) => _loadAllUserDataAction = loadAllUserDataAction;

        public void SetActionCallbacks(Action onDuelButtonClick) => _duelButtonViewComponent?.SetupActionCallbacks(onDuelButtonClick);

        protected override void Initialize()
        {
            base.Initialize();
            _duelButtonViewComponent = GetViewComponent<IDuelButtonViewComponent>();
            HideList();
        }

        protected override void SetupDataBindings()
        {
            ViewModel.RankedModeLadderItems.BindTo(playModeListView!.UpdateContent);
            ViewModel.UserRankModeAchievements.BindTo(OnAchievementsChanged);
            ViewModel.PlayerPosition.BindTo(OnPlayerPositionSet);
            ViewModel.RewardScreenData.BindTo(OnClaimedReward);
            ViewModel.NoActiveLiveOpLeague.BindTo(() => OnNoActiveLeagueAsync().Forget(Logger, "RankedModePlayTabSubView.OnNoActiveLeagueAsync"));
        }

        protected override void SetupActionCallbacks() =>
            playModeListView!.SetupActionCallbacks(ids => OnCollectRewardButtonClicked(ids).Forget(Logger, "RankedModePlayTabSubView.OnCollectRewardButtonClicked"));

        protected override void HideView()
        {
            base.HideView();
            HideList();
        }

        /// <summary>Collects the rewards behind the input blocker; the reward screen opens when the rewards are stored.</summary>
        internal Task OnCollectRewardButtonClicked(List<string> rewardIds) =>
            new LadderRewardCollection(ViewModel.CollectRewardAsync, ReloadPlayerDataAsync, Logger, Block, BlinkNoConnection).CollectAsync(rewardIds);

        private Task ReloadPlayerDataAsync() => _loadAllUserDataAction?.ExecuteAsync(true) ?? Task.CompletedTask;

        private void Block(bool on)
        {
            if (UIBlocker.InstanceIn(Runtime) is not { } blocker)
            {
                return;
            }
            if (on)
            {
                blocker.ActivateBlocker();
            }
            else
            {
                blocker.DeactivateBlocker();
            }
        }

        private void BlinkNoConnection(float seconds) => NoWifiSymbol.InstanceIn(Runtime)?.ShowAndBlink(seconds);

        private void OnPlayerPositionSet(int index)
        {
            playModeListView!.ScrollToItemCentred(index);
            listViewCanvasGroup!.Alpha = 1f;
            listViewCanvasGroup.Interactable = true;
            listViewCanvasGroup.BlocksRaycasts = true;
            _duelButtonViewComponent?.InstantShow();
        }

        private void HideList()
        {
            listViewCanvasGroup!.Alpha = 0f;
            listViewCanvasGroup.Interactable = false;
            listViewCanvasGroup.BlocksRaycasts = false;
            _duelButtonViewComponent?.InstantHide();
        }

        private void OnClaimedReward(RewardScreenData claimed)
        {
            Logger.Log(RewardScreenShowLog);
            ViewManager.ShowAsync<IRewardScreenView>(BackstackRequestType.SingleInstance).Forget(Logger, "RankedModePlayTabSubView.ShowAsync");
        }

        private async Task OnNoActiveLeagueAsync()
        {
            try
            {
                await ViewManager.ConfirmWithPopupAsync("LeagueEnded", "LeagueEndedDescription", "Ok", null, ConfirmPopupStyle.Default);
            }
            catch (Exception error)
            {
                Logger.LogUnhandledException(error);
            }
            ViewManager.GoBack();
        }

        private void OnAchievementsChanged(CollectionChange<UserRankModeAchievement> change)
        {
            switch (change.Kind)
            {
                case CollectionChangeKind.Add:
                    _achievements.AddRange(change.NewItems);
                    break;
                case CollectionChangeKind.Remove:
                    foreach (var removed in change.OldItems)
                    {
                        _achievements.Remove(removed);
                    }
                    break;
                case CollectionChangeKind.Replace when change.NewIndex >= 0 && change.NewIndex < _achievements.Count:
                    _achievements[change.NewIndex] = change.NewItems[0];
                    break;
            }
        }
    }
}

namespace UI.MVVM.RankedModeScreen.PlayModeTab
{
    /// <summary>The ladder's virtualised rows; every row it makes hands its milestone's collect to the tab.</summary>
    public class RankedModeLadderListView : ListView<RankedModeLadderItem>
    {
        internal Action<List<string>>? onRewardClickAction;

        public void SetupActionCallbacks(Action<List<string>> onRewardClick) => onRewardClickAction = onRewardClick;

        /// <summary>Scrolls at once so that the row's centre sits at the centre of the view, as far as the content allows.</summary>
        public void ScrollToItemCentred(int itemIndex)
        {
            if (ItemsCount == 0)
            {
                return;
            }
            if (IsInitialized)
            {
                RemeasureNow();
            }
            ScrollToItem(itemIndex, normalizedOffset: 0.5f, itemPivot: 0.5f);
        }

        protected override ListItemViewHolder<RankedModeLadderItem> CreateViewsHolder(int itemIndex)
        {
            var holder = base.CreateViewsHolder(itemIndex);
            if (holder is RankedModeLadderItemViewHolder row)
            {
                row.SetupActionCallbacks(ids => onRewardClickAction?.Invoke(ids));
            }
            // A recycled row takes the height of its new kind on every binding; the list measures all its rows again
            // only when that height is not the one it already knows for the item.
            holder.OnItemHeightChanged(() =>
            {
                if (holder.ItemIndex >= ItemsCount || GetItemSize(holder.ItemIndex) != holder.Root.Height)
                {
                    RecomputeAllItemsSize();
                }
            });
            return holder;
        }
    }
}
