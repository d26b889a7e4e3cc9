/*
 * Walks ranked mode in a started game from the home tile through the ladder, the tooltip and the
 * hall of fame to a cancelled opponent search. The test boots the game and reaches home, then
 * SeedLeague writes the league straight into the local backend's states and reloads the client so
 * that the screens show it. After that the steps act on the interface through the main thread,
 * draw until a condition holds, and only then assert or save a picture. They share one game and
 * depend on their order, since a step starts from the screen the previous one left.
 */
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend.Game;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.Views;
using UI.MVVM.RankedModeScreen.HallOfFameTab;
using UI.MVVM.RankedModeScreen.Header;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using UI.MVVM.RankedModeScreen.Subviews;
using UI.MVVM.RankedModeScreen.Views;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>Ranked mode in the portrait window after the real start-up: the home tile, the ladder, the tooltip, the hall of fame and a duel asked for and called off.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class RankedScreenWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-ranked-", settleFrames: 60);

    /// <summary>
    /// xUnit builds a new instance per test and disposes it afterwards, also when an assertion
    /// failed, so the game is released either way.
    /// </summary>
    public void Dispose() => _game.Dispose();

    /// <summary>Wins the seeded player has in the running league: up to the second step of rank 2.</summary>
    private const int Wins = 6;

    /// <summary>
    /// On the server the player is at level 12 with six duels won in the running league: rank 1's rewards and rank 2's
    /// milestone collected, the next waiting; fifteen more anglers of the league rate above the player, who stands 23rd. The game then reloads.
    /// </summary>
    private void SeedLeague(RaylibHost host)
    {
        // The player's id comes from the client's own UserProgress, so the client must have loaded
        // its data before this runs. The same id is the key of the player's state on the backend.
        var factory = _game.Injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);
        var data = _game.Backend.GameData;
        // The league is picked by the real clock. Without one running there is nothing to seed, so
        // the test stops here with a clear message.
        var run = LeagueStandings.RunningLeague(data, DateTimeOffset.UtcNow) ?? throw new InvalidOperationException("No league runs.");
        for (var i = 0; i < 15; i++)
        {
            _game.Backend.States.Update(Guid.NewGuid(), state =>
            {
                state.DisplayName = "Angler " + (char)('A' + i);
                state.CountryCode = i % 2 == 0 ? "DE" : "GB";
                state.Level = 20 + i;
                // Ratings fall by 20 per angler, from 1380 for the first (i = 0) to 1100 for the
                // fifteenth (i = 14). Names run from Angler A to Angler O.
                state.EloRating = 1380 - i * 20;
                return LeagueStandings.EnsureRecord(data, state, run);
            });
        }
        _game.Backend.States.Update(player, state =>
        {
            state.Level = 12;
            var record = LeagueStandings.EnsureRecord(data, state, run);
            for (var win = 0; win < Wins; win++)
            {
                // Moved returns the record after the win, and the next round must start from that
                // one, or the wins would not add up to six.
                record = LeagueStandings.Moved(data, state, record, LeagueStandings.Result.Win);
            }
            // Materialised with ToList because the result is used twice: its ids go into the
            // collected list, and the same rewards are taken out of the record below.
            var collected = (record.RewardsToCollect ?? []).Where(reward => reward.Rank == 1 || reward.RewardPointPosition == 1).ToList();
            state.CollectedLeagueRewardIds.AddRange(collected.Select(reward => reward.Id));
            foreach (var rank in new[] { 1, 2 })
            {
                var index = state.RankModeAchievements.FindIndex(achievement => achievement.AchievementId == LeagueStandings.AchievementIdOf(rank));
                // FindIndex gives -1 when the player does not hold that rank's achievement, and
                // then nothing is marked.
                if (index >= 0)
                {
                    var held = state.RankModeAchievements[index];
                    state.RankModeAchievements[index] = new UserRankModeAchievementDto(held.Id, held.UserId, held.AchievementId, true);
                }
            }
            // The record is rebuilt with its values unchanged except the last, the rewards still
            // to collect. What remains there is what the ladder can offer for collection.
            state.LeagueRecord = new LeagueRecordDto(record.Id, record.UserId, record.DisplayName, record.CountryCode, record.Level, record.League,
                record.Trophies, record.Rank, record.SoloRankPosition, record.SoloRankCheckpointWins, record.TrophyMultiplier, record.Rating,
                record.RatingDuels, record.RatingWins, record.SoloRankCheckpointTrophies, record.HighestReachedRewardPointTrophies,
                record.IsRatingRankReached, [.. (record.RewardsToCollect ?? []).Except(collected)]);
            return 0;
        });
        // The changes so far exist only in the backend's states. The reload brings them into the
        // client's repositories, which the screens read.
        var reload = _game.Injector.ProjectContainer.Resolve<LoadAllUserDataAction>();
        _game.OnMainThread(() => reload.ExecuteAsync(true));
    }

    /// <summary>
    /// Looks the tile up afresh on each call, inactive ones included, so it can be polled while the
    /// home screen changes. Single throws unless exactly one tile is found.
    /// </summary>
    private RankedModeTileSubView RankedTile(RaylibHost host) =>
        _game.Find<HomeScreenView>().GameObject.GetComponentsInChildren<GameModesSubView>().Single()
            .GameObject.GetComponentsInChildren<RankedModeTileSubView>(includeInactive: true).Single();

    [WindowFact]
    public void The_ranked_tile_opens_the_ladder_on_the_players_step_the_tooltip_the_hall_of_fame_and_a_called_off_duel_comes_back_to_the_ladder()
    {
        var host = _game.Boot();
        _game.DrawToHome();
        SeedLeague(host);
        _game.DrawUntil(() => RankedTile(host).Status == FeedTileSubView<LeagueModeSubViewModel>.FeedTileStatus.Active, settleFrames: 10);

        _game.OnMain(() => RankedTile(host).OnButtonClicked());
        var screen = _game.Find<RankedModeView>();
        var ladder = _game.Find<RankedModePlayTabSubView>();
        // Visibility alone is not enough: the list must have faded in fully and the background
        // scene must be loaded, or the picture would show a half-built screen.
        var frame = _game.DrawUntil(() => screen.IsVisible() && ladder.listViewCanvasGroup!.Alpha == 1f
            && host.Runtime.Scenes.LoadedScenes.Any(scene => scene.Name == RankedModeBackgroundScene.Key), settleFrames: 60);
        WindowGame.Save(frame, "ranked-ladder.png");
        var list = ladder.playModeListView!;
        var rows = Enumerable.Range(0, list.VisibleHolderCount).Select(k => list.GetVisibleHolder(k)).Cast<RankedModeLadderItemViewHolder>().ToList();
        // With six wins the player's marker sits on the step of 7 trophies, Wins + 1. The next
        // three checks want a reward ready to collect, a rank milestone whose button is disabled,
        // and a reward step still ahead of the player.
        Assert.Contains(rows, row => row._myPosition!.GameObject.ActiveSelf && row._myPosition.ladderItem!.Trophies == Wins + 1);
        Assert.Contains(rows, row => row._rewardMilestone!.GameObject.ActiveSelf && row._rewardMilestone._collectRewardButton!.Interactable);
        Assert.Contains(rows, row => row._rankMilestone!.GameObject.ActiveSelf && !row._rankMilestone._collectRewardButon!.Interactable);
        Assert.Contains(rows, row => row._rewardMilestone!.GameObject.ActiveSelf && row._rewardMilestone.ladderItem!.Trophies > Wins + 1);
        var header = _game.Find<RankedModeHeaderViewComponent>();
        Assert.DoesNotContain("#", header._endsInLabel!.Text, StringComparison.Ordinal);

        // The rank's first step, scrolled into the middle: the step's coins and the rank's gems, each with its amount.
        int milestone = list.Data.ToList().FindIndex(item => item.ItemType == UI.MVVM.RankedModeScreen.DataModels.RankedModeLadderItem.LadderItemType.RankReward);
        _game.OnMain(() => list.ScrollToItem(milestone, 0.5f, 0.5f));
        // A row has a holder only while it is on screen, so the wait covers both the scroll and
        // the filling of the amount text.
        frame = _game.DrawUntil(() => list.GetHolderIfVisible(milestone) is RankedModeLadderItemViewHolder { } holder
            && holder._rankMilestone!._regularRewardAmountText!.Text.Length > 0, settleFrames: 30);
        WindowGame.Save(frame, "ranked-rank-milestone.png");
        var rank = ((RankedModeLadderItemViewHolder)list.GetHolderIfVisible(milestone)!)._rankMilestone!;
        // Comparing the two amounts as one tuple lets a failure show both. The expected values
        // come from the row's own data, such as "x" followed by the amount.
        Assert.Equal(("x" + rank.ladderItem!.RegularReward!.Amount, "x" + rank.ladderItem.AchievementReward!.Amount),
            (rank._regularRewardAmountText!.Text, rank._achievementRewardAmmountText!.Text));
        _game.OnMain(() => list.ScrollToItem(rows[0].ItemIndex));

        _game.OnMain(() => header._infoButton!.Raise(ButtonBehaviourType.PointerClick));
        frame = _game.DrawUntil(() => header._infoTooltipViewComponent!.IsVisible(), settleFrames: 30);
        WindowGame.Save(frame, "ranked-tooltip.png");
        // A press reported by the touch detector, not a click on the tooltip itself, is what
        // closes it.
        _game.OnMain(() => TouchDetectorPress(true));
        _game.DrawUntil(() => !header._infoTooltipViewComponent!.IsVisible(), settleFrames: 5);

        _game.OnMain(() => screen.ScrollToTab(1));
        var bar = _game.Find<MyHallOfFamePositionViewComponent>();
        var fame = _game.Find<HallOfFameListView>();
        // The active tab index can change before the content is there, so the wait also asks for
        // the ten listed places and the player's own bar.
        frame = _game.DrawUntil(() => screen.GetActiveTabIndex() == 1 && fame.ItemsCount == 10 && bar.IsVisible(), settleFrames: 60);
        WindowGame.Save(frame, "ranked-hall-of-fame.png");
        // Place 23 means 22 anglers above the player: the fifteen seeded ones and seven the
        // backend already had. The name in first place is not a seeded one either.
        Assert.Equal("23", bar._place!.Text);
        Assert.Equal("Marla Reedwater", ((HallOfFameItemViewHolder)fame.GetVisibleHolder(0))._name!.Text);

        _game.OnMain(() => screen.ScrollToTab(0));
        _game.DrawUntil(() => screen.GetActiveTabIndex() == 0, settleFrames: 20);
        var duel = ladder.GameObject.GetComponentsInChildren<Tidecall.Client.Screens.Gameplay.DuelButtonViewComponent>().Single();
        _game.OnMain(() => duel._duelButton!.Raise(ButtonBehaviourType.PointerClick));
        var search = _game.Find<SearchForOpponentView>();
        // The ranked screen must be gone before cancel is pressed, so that its return in the next
        // wait is a real change and not a leftover.
        _game.DrawUntil(() => search.IsVisible() && !screen.IsVisible(), settleFrames: 10);
        _game.OnMain(() => search._cancelButton!.Raise(ButtonBehaviourType.PointerClick));
        _game.DrawUntil(() => screen.IsVisible() && !search.IsVisible() && ladder.listViewCanvasGroup!.Alpha == 1f, settleFrames: 30);
        Assert.Equal(0, screen.GetActiveTabIndex());
    }

    private static void TouchDetectorPress(bool pressed) => Tidecall.Client.Ui.Components.TouchDetector.Raise(pressed);

}
