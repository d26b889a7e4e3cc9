/*
 * Drives the progress page as a player would, from stored records through model and view to the
 * rows on the canvas. The constructor stores the records, scripts the reload and the backend, then
 * places and shows the view and waits until the first row exists. Tests read rows through Row,
 * which scrolls them into view, and start a claim through Claim. The backend's reply is the task
 * in _answer, so a test can look at the blocked screen first and then complete or fail that task.
 * After that, awaiting the view's LastClaim brings the claim to its end.
 */
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Screens.Gameplay;
using Tidecall.Engine.UIKit;
using UI.MVVM.PlayerCardScreen;
using WireRewardType = SharedContracts.Requests.ClaimProgressRewardRequest.UserRegionProgressRewardType;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

/// <summary>
/// The progress page on the card's canvas, for a player at level 5: in the bay (level 1) the harbour with all its
/// fish unlocked but one below its top level, the lagoon complete and claimed, an empty pool and the cove behind
/// licence level 3; the peak in the hills behind player level 9. A claim answers when the test lets it.
/// </summary>
[Collection(SceneSingletonsCollection.Name)]
public sealed class PlayerCardRegionProgressTabSubViewTests : IDisposable
{
    private readonly ProfileRecords _records = new();
    private readonly PlayerCardFixture _fixture;
    private readonly SceneSingletons _singletons;
    private readonly PlayerCardRegionProgressSubViewModel _model;
    private readonly PlayerCardRegionProgressTabSubView _view;
    /// <summary>
    /// The scripted reload writes here, so a test can tell whether a reload ran and with which
    /// argument.
    /// </summary>
    private readonly List<string> _journal = [];
    /// <summary>
    /// Stays pending until a test sets a result or an exception, which holds the claim in flight
    /// for as long as the test needs.
    /// </summary>
    private TaskCompletionSource<object> _answer = new();

    public PlayerCardRegionProgressTabSubViewTests()
    {
        var texts = new TableLocalizationManager()
            .Add("Progress_UnlockedFish", "Fish unlocked #VALUE#").Add("Progress_MaxLevelFish", "Top level #VALUE#")
            .Add("RequiresLicenseLevel", "#VALUE1# licence level #VALUE2#").Add("RequiresPlayerLevel", "Player level #VALUE#").Add("Region_bay_Name", "Bay");
        _fixture = new PlayerCardFixture(texts: texts);
        _singletons = new SceneSingletons(_fixture.Screen);
        var data = _records.Data;
        // No fish is owned here, and an unowned fish counts as level one. Perch and eel are
        // therefore at their maximum of 1 and pike is not at its 5, which gives the harbour 1 of 2
        // and the lagoon 1 of 1.
        data.FishConfig("perch", maxLevel: 1);
        data.FishConfig("pike", maxLevel: 5);
        data.FishConfig("eel", maxLevel: 1);
        data.FishConfig("trout", unlocksAtLicenseLvl: 3);
        _records.Region("bay", 1,
            _records.Location("bay", "harbour", 1, "currency_coins", "currency_gems", "perch", "pike"),
            _records.Location("bay", "lagoon", 1, "currency_gems", "currency_coins", "eel"),
            _records.Location("bay", "pool", 1, "currency_coins", "currency_coins"),
            _records.Location("bay", "cove", 3, "currency_coins", "currency_gems", "trout"));
        _records.Region("hills", 9, _records.Location("hills", "peak", 1, "currency_coins", "currency_gems", "trout"));
        _records.Claimed("lagoon", true, true);
        // Level 5 passes the bay's requirement of 1 but not the hills' 9.
        _records.Player(5);

        var reload = new ScriptedReload(_journal);
        // What the reload after a claim brings: the harbour's flag, and the visible page rebuilt.
        reload.Brings = async () =>
        {
            _records.Claimed("harbour", true, false);
            await _model!.UpdateDataAsync();
        };
        // The field is read when the request arrives, so the call returns whatever task _answer
        // holds at that moment.
        _fixture.Backend.AnswerAsync<ClaimProgressRewardRequest>("ClaimProgressReward", _ => _answer.Task);
        _model = _fixture.Model(new PlayerCardRegionProgressSubViewModel(_records,
            new ClaimProgressRewardAction(_fixture.Backend, _fixture.Store.Factory, reload, _fixture.Store.Conversion)));
        _fixture.Screen.Scene.Add(_singletons.Canvas);
        _view = _fixture.Place(new PlayerCardRegionProgressTabLayout());
        _fixture.InFrame(_view.Show);
        // The rows are not there right after Show, so frames run until the harbour has a holder.
        // Tests can then use Row without a null check.
        _fixture.RunUntil(() => Row("harbour") != null);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>The row of the location, scrolled into view first; none before the page has its rows.</summary>
    private PlayerCardRegionProgressViewHolder? Row(string locationId)
    {
        // The index is looked up on each call, since a rebuild of the page may replace the list's
        // data.
        var list = _view._listView!;
        int index = list.Data.ToList().FindIndex(row => row.LocationId == locationId);
        if (index < 0)
        {
            return null;
        }
        // A row outside the visible part has no holder, so the list scrolls first and gets two
        // steps to lay the row out.
        _fixture.InFrame(() => list.ScrollToItem(index));
        _fixture.Step(2);
        return list.GetHolderIfVisible(index) as PlayerCardRegionProgressViewHolder;
    }

    /// <summary>
    /// Mirrors what the scripted reload stores: the harbour's first reward claimed, its second not.
    /// The 100 coins are the content of the reward.
    /// </summary>
    private static ClaimProgressRewardResponse Granted() => new(new UserLocationProgressDto(Guid.NewGuid(), PlayerCardFixture.Player, "harbour", true, false),
        new ClaimedRewardDataDto([new ClaimedRewardDataDto.RewardItemDto("currency_coins", 100, null)]));

    /// <summary>
    /// Only raises the click. The claim is still waiting for _answer when this returns.
    /// </summary>
    private void Claim() => _fixture.InFrame(() => Row("harbour")!._unlockedFishClaimButton!.Raise(ButtonBehaviourType.PointerClick));

    private bool Overlaid => _view._fadeOverlay!._canvasGroup!.Alpha > 0f;

    [Fact]
    public void An_unlocked_row_shows_its_measures_bar_claims_and_reward_and_a_locked_row_its_requirement()
    {
        // The four bay locations (region level 1) precede the peak (9), and within the bay the
        // cove comes last for its licence level 3.
        Assert.Equal(["harbour", "lagoon", "pool", "cove", "peak"], _view._listView!.Data.Select(row => row.LocationId));

        var harbour = Row("harbour")!;
        Assert.Equal(PlayerCardRegionProgressViewHolder.UnlockedHeight, harbour._rootLayoutElement!.PreferredHeight);
        Assert.Equal((true, true, false), (harbour._unlockedFishContainer!.ActiveSelf, harbour._progressBar!.GameObject.ActiveSelf,
            harbour._requirementTag!.GameObject.ActiveSelf));
        Assert.Equal(("Fish unlocked 2/2", "Top level 1/2"), (harbour._unlockedFishLabel!.Text, harbour._maxLevelFishLabel!.Text));
        // 2 of 2 and 1 of 2 fill three of four steps, so 0.75, compared to three decimals.
        Assert.Equal(0.75f, harbour._progressBar._progressFillBar!.FillAmount, 3);
        // The complete measure offers its claim in place of its reward icon; the other shows its gems to come.
        Assert.Equal((true, false, false), (harbour._unlockedFishClaimButton!.GameObject.ActiveSelf, harbour._maxLevelFishClaimButton!.GameObject.ActiveSelf,
            harbour._unlockedFishRewardIcon!.GameObject.ActiveSelf));
        Assert.Equal((true, false, "25", true), (harbour._gemIcon!.Enabled, harbour._coinIcon!.Enabled, harbour._maxLevelRewardPoints!.Text,
            harbour._maxLevelRewardPoints.Enabled));
        Assert.False(harbour._unlockedFishClaimedLabel!.Enabled || harbour._maxLevelFishClaimedLabel!.Enabled);

        var lagoon = Row("lagoon")!;
        Assert.Equal((true, true, false, false), (lagoon._unlockedFishClaimedLabel!.Enabled, lagoon._maxLevelFishClaimedLabel!.Enabled,
            lagoon._unlockedFishClaimButton!.GameObject.ActiveSelf, lagoon._maxLevelFishClaimButton!.GameObject.ActiveSelf));
        Assert.False(lagoon._maxLevelRewardPoints!.Enabled || lagoon._coinIcon!.Enabled || lagoon._gemIcon!.Enabled);
        // The pool has no fish, so both targets are zero. The bar must read empty, not the
        // undefined result of dividing zero by zero.
        Assert.Equal(0f, Row("pool")!._progressBar!._progressFillBar!.FillAmount);

        var cove = Row("cove")!;
        Assert.Equal(PlayerCardRegionProgressViewHolder.LockedHeight, cove._rootLayoutElement!.PreferredHeight);
        Assert.Equal((false, false, true), (cove._unlockedFishContainer!.ActiveSelf, cove._progressBar!.GameObject.ActiveSelf, cove._requirementTag!.GameObject.ActiveSelf));
        // The template takes the region's name and the level: #VALUE1# becomes Bay and #VALUE2#
        // becomes 3.
        Assert.Equal("Bay licence level 3", cove._requirementTag._label!.Text);
        // The peak asks for licence level 1 but its region for player level 9, so its tag names
        // the player level.
        Assert.Equal("Player level 9", Row("peak")!._requirementTag!._label!.Text);
    }

    [Fact]
    public void A_claim_blocks_the_screen_until_the_reload_then_asks_for_the_reward_screen_and_the_row_reads_claimed()
    {
        Claim();

        // _answer is still pending, so these checks see the screen while the claim is under way.
        Assert.True(Overlaid);
        Assert.True(_view._loader!.GameObject.ActiveSelf);
        Assert.True(_singletons.Blocker.IsUIBlockerOn);
        // Single also proves that one click sent one request and that showing the page sent none.
        var sent = (ClaimProgressRewardRequest)_fixture.Backend.Calls.Single().Request;
        Assert.Equal(("harbour", WireRewardType.UnlockedAllFish), (sent.LocationId, sent.RewardType));

        _answer.SetResult(Granted());
        // LastClaim is read after the click, so it is the task of this claim. It has to finish
        // before the overlay and the blocker can be checked as gone.
        _fixture.Await(() => _view.LastClaim);

        Assert.Equal(["reload True"], _journal);
        Assert.Contains("show IRewardScreenView SingleInstance hiding False", _fixture.Router.Calls);
        Assert.False(Overlaid || _view._loader.GameObject.ActiveSelf || _singletons.Blocker.IsUIBlockerOn);
        // The reload has replaced the rows, so the list gets two steps and the holder is fetched
        // again.
        _fixture.Step(2);
        var harbour = Row("harbour")!;
        Assert.True(harbour._unlockedFishClaimedLabel!.Enabled);
        Assert.False(harbour._unlockedFishClaimButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_claim_that_times_out_blinks_the_no_connection_symbol_for_two_seconds_and_leaves_the_button()
    {
        Claim();
        _answer.SetException(new TimeoutException("ClaimProgressReward"));
        _fixture.Await(() => _view.LastClaim);

        // The timeout lands among the handled exceptions, unlike a refusal, which is logged as
        // unhandled.
        Assert.Single(_fixture.Logger.HandledExceptions.OfType<TimeoutException>());
        Assert.DoesNotContain(_fixture.Router.Calls, call => call.StartsWith("show", StringComparison.Ordinal));
        Assert.False(Overlaid || _singletons.Blocker.IsUIBlockerOn);
        Assert.True(Row("harbour")!._unlockedFishClaimButton!.GameObject.ActiveSelf);
        // A failed claim triggers no reload, so the harbour's records are unchanged.
        Assert.Empty(_journal);
        // The symbol must still show after 120 steps and be gone 30 later. The end is bracketed
        // and not tied to one frame, because Row above has already used steps of its own.
        _fixture.Step(120);
        Assert.True(_singletons.Symbol.IsVisible());
        _fixture.Step(30);
        Assert.False(_singletons.Symbol.IsVisible());
    }

    [Fact]
    public void A_refused_claim_is_logged_as_unexpected_and_shows_nothing()
    {
        Claim();
        _answer.SetException(new InvalidRequestException());
        _fixture.Await(() => _view.LastClaim);
        // Gives a wrongly shown symbol a few frames to appear before its absence is checked.
        _fixture.Step(5);

        Assert.Single(_fixture.Logger.UnhandledExceptions.OfType<InvalidRequestException>());
        Assert.False(_singletons.Symbol.IsVisible() || Overlaid);
        Assert.True(Row("harbour")!._unlockedFishClaimButton!.GameObject.ActiveSelf);
    }
}
