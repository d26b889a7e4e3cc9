/*
 * Tests what DrawLicenseViewModel publishes, sends and stores when a licence slot is drawn and the
 * drawn group is taken. The constructor binds the model's published values to a text log, so a
 * test can compare both their content and their order. A test usually opens slot 0, scripts the
 * backend and the reload, runs a model method on the main thread and compares the log, the backend
 * calls and the reload journal. Scripts have to be in place before the model method that uses
 * them, and Open empties the log so that only later entries count.
 */
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Perks;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Locations.Licences;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>
/// The draw model for slot 0 of the meadow licence (the perch's, open from level 1), shown from location "m1": the
/// reel entries it publishes, the draw and its reload, and taking the drawn group.
/// </summary>
public sealed class DrawLicenseViewModelTests : IDisposable
{
    /// <summary>
    /// The id the backend gives a draw; taking the group must send the same one back.
    /// </summary>
    private static readonly Guid DrawnSlot = Guid.Parse("3f1c2b4a-5d6e-4f70-8192-a3b4c5d6e7f8");
    /// <summary>
    /// Shared by the stored licence and the one the backend answers, so a take is checked by
    /// reading this id again.
    /// </summary>
    private static readonly Guid LicenceId = Guid.Parse("9a8b7c6d-5e4f-4a3b-8c2d-1e0f9a8b7c6d");
    private readonly LicenceFixture _fixture = new();
    private readonly List<string> _published = [];
    private readonly List<string> _fish = [];

    public DrawLicenseViewModelTests()
    {
        Model.PerkInfoCoins.BindTo(values => _published.Add("coins " + Describe(values)));
        Model.PerkInfoPoints.BindTo(values => _published.Add("points " + Describe(values)));
        Model.CurrentLicencePerkGroup.BindTo(slot => _published.Add("current " + Describe(slot)));
        Model.NewLicencePerkGroup.BindTo(slot => _published.Add("new " + Describe(slot)));
        Model.SpinPrice.BindTo(price => _published.Add("price " + price));
        // Kept out of _published, whose exact content the tests compare.
        Model.FishItem.BindTo(fish => _fish.Add(fish.Id));
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The fixture builds the model once and caches it, so bindings made in the constructor stay
    /// attached to the one under test.
    /// </summary>
    private DrawLicenseViewModel Model => _fixture.Draw;

    /// <summary>
    /// An absent value becomes "-", so a reel of six empty entries reads "-,-,-,-,-,-".
    /// </summary>
    private static string Describe(List<int?> values) => string.Join(",", values.Select(value => value?.ToString() ?? "-"));

    /// <summary>
    /// Reads index:fish:coins/points, for example "0:perch:2/1", or "0:perch:-/-" for a slot
    /// without perks.
    /// </summary>
    private static string Describe(PerkSlotData slot) => $"{slot.SlotIndex}:{slot.FishConfigId}:{slot.coinsInc?.ToString() ?? "-"}/{slot.pointsInc?.ToString() ?? "-"}";

    /// <summary>The licence tab's row of slot 0, as the screen is opened with it.</summary>
    private PerkSlotData Slot0()
    {
        // The row is built from the licences stored at this moment, so OwnMeadow has to run first
        // if the slot is to hold factors.
        var tab = new LicenseSubViewModel(_fixture.Data.Licenses, _fixture.Configs, _fixture.Data.Fish);
        tab.SetRegionId("meadow");
        return tab.BuildPerkList().Single(slot => slot.SlotIndex == 0);
    }

    /// <summary>
    /// Follows the order of the real screen, slot first and then update, and drops what that
    /// published.
    /// </summary>
    private void Open()
    {
        Model.ChangeCurrentLicencePerkGroup(Slot0());
        _fixture.OnMain(Model.UpdateDataAsync);
        _published.Clear();
    }

    private static LicensePerkGroupDto Group(int index, float coins, float points) => new(index, true, true, new VirtualItemReferenceDto(1, "perch"),
        [new CatchCoinsAddPerkDto("coins_add", coins), new CatchPointsAddPerkDto("points_add", points)]);

    /// <summary>The backend answers three groups, A (5/1), B (6/2) and C (7/3), or the groups given.</summary>
    private void AnswerDraw(LicensePerkGroupDto[]? groups = null) => _fixture.DrawBackend.Answer<DrawLicenseRequest>("DrawLicense",
        _ => new DrawLicenseResponse(DrawnSlot, groups != null ? [.. groups] : [Group(0, 5f, 1f), Group(1, 6f, 2f), Group(2, 7f, 3f)]));

    /// <summary>The player's meadow licence, stored under the id the backend answers it with; slot 0 holds the factors given.</summary>
    private void OwnMeadow(int level, float? coins = null, float? points = null)
    {
        // Whatever was stored goes first, so the player ends up with this one licence. The tests
        // can call this again to change its level or factors.
        _fixture.Data.Licenses.DeleteAsync(_ => true).AsTask().Wait();
        var perks = new List<TidecallClient.Data.Common.Perks.PerkBase>();
        if (coins is { } coinsFactor)
        {
            perks.Add(new TidecallClient.Data.Common.Perks.CatchCoinsAddPerk(_fixture.Perks, "coins_add", coinsFactor));
        }
        if (points is { } pointsFactor)
        {
            perks.Add(new TidecallClient.Data.Common.Perks.CatchPointsAddPerk(_fixture.Perks, "points_add", pointsFactor));
        }
        // Without factors the licence gets no slot at all, not a slot with an empty perk list.
        var slots = perks.Count > 0 ? [new TidecallClient.Data.Runtime.Inventory.License.LicensePerkSlot(LicenceId.ToString(), 0, perks)]
            : new List<TidecallClient.Data.Runtime.Inventory.License.LicensePerkSlot>();
        Tidecall.Client.Tests.Data.DataFixture.Store(_fixture.Data.Licenses, new InventoryItemLicense(_fixture.Data.VirtualItems, LicenceId.ToString(), "player",
            "license_meadow", level, 0, LicenseType.Basic, slots));
    }

    /// <summary>The reload brings the meadow licence at level 2 with slot 0 holding coins 2 and points 1, and refreshes the screen.</summary>
    private void ReloadBringsTheSlot(bool withSlot = true) => _fixture.DrawReload.Brings = async () =>
    {
        if (withSlot)
        {
            // The factor 2.5 is expected as 2 wherever it is published, so the tests also cover
            // how a fraction is shown.
            OwnMeadow(2, 2.5f, 1f);
        }
        else
        {
            OwnMeadow(2);
        }
        // Runs inside the reload, so its entries come before those the draw publishes itself.
        await Model.UpdateDataAsync();
    };

    [Fact]
    public void Opening_for_a_slot_without_a_group_publishes_six_absent_bonuses_and_the_price()
    {
        Model.ChangeCurrentLicencePerkGroup(Slot0());
        // Drops what choosing the slot published, leaving just the update's own entries.
        _published.Clear();

        _fixture.OnMain(Model.UpdateDataAsync);

        // The player owns no licence here, so all six entries of both reels are absent. The price
        // of 50 comes from the fixture's economy config.
        Assert.Equal(["coins -,-,-,-,-,-", "points -,-,-,-,-,-", "price 50"], _published);
        Assert.Equal(["perch"], _fish);
    }

    [Fact]
    public void A_draw_publishes_the_new_groups_around_the_chosen_slot_then_moves_every_entry_two_places_forward()
    {
        // Stored before Open, so the row the screen opens with already holds a group.
        OwnMeadow(2, 2.5f, 1f);
        Open();
        AnswerDraw();
        ReloadBringsTheSlot();

        _fixture.OnMain(Model.DrawLicencePerksAsync);

        var call = Assert.Single(_fixture.DrawBackend.Calls);
        var request = (DrawLicenseRequest)call.Request;
        // The null timeout shows that the draw passes no limit of its own to the backend.
        Assert.Equal(("DrawLicense", 0, "meadow", (int?)null), (call.Function, request.SlotIndex, request.RegionId, call.TimeoutSeconds));
        Assert.Equal(["reload True"], _fixture.DrawJournal);
        Assert.Equal([
            // The screen's refresh during the reload, then the slot as stored after it.
            "coins 2,2,2,2,2,2", "points 1,1,1,1,1,1", "price 50", "current 0:perch:2/1",
            "new 0:perch:5/1",
            "coins 5,6,2,2,2,7", "points 1,2,1,1,1,3",
        ], _published);
        // The reels were published as A, B, current, current, current, C. Moving two places
        // towards the front puts the current group from index 2 at 0 and C from 5 at 3, while A
        // and B wrap round from 0 and 1 to 4 and 5.
        Assert.Equal(["0:perch:2/1", "0:perch:2/1", "0:perch:2/1", "2:perch:7/3", "0:perch:5/1", "1:perch:6/2"], Model.Entries.Select(Describe));
    }

    [Fact]
    public void Taking_a_draw_sends_its_slot_and_stores_the_licence_answered_and_without_a_draw_nothing_is_sent()
    {
        Open();
        OwnMeadow(2);
        // The answer holds coins 5 and no points, unlike the 2.5 and 1 the reload stores, so the
        // two can be told apart afterwards.
        _fixture.DrawBackend.Answer<ChangeLicensePerkSlotRequest>("ChangeLicensePerkSlot", request => new ChangeLicensePerkSlotResponse(
            new InventoryItemLicenseDto(LicenceId, Guid.Empty, "license_meadow", 2, 0, global::SharedContracts.Enums.LicenseType.Basic,
                [new InventoryItemLicenseDto.PerkSlot(0, [new CatchCoinsAddPerkDto("coins_add", 5f)])])));

        // No draw has been made yet, so this call must leave the backend untouched. The count is
        // read at once because the later calls add to it.
        _fixture.OnMain(Model.ChangePerkGroupAsync);
        var beforeDraw = _fixture.DrawBackend.Calls.Count;
        AnswerDraw();
        ReloadBringsTheSlot();
        _fixture.OnMain(Model.DrawLicencePerksAsync);
        _published.Clear();
        _fixture.OnMain(Model.ChangePerkGroupAsync);

        Assert.Equal(0, beforeDraw);
        var take = _fixture.DrawBackend.Calls.Last();
        Assert.Equal(("ChangeLicensePerkSlot", DrawnSlot), (take.Function, ((ChangeLicensePerkSlotRequest)take.Request).Slot));
        Assert.Null(take.TimeoutSeconds);
        // Taking the group publishes none of the logged values; its effect is on the stored
        // licence.
        Assert.Empty(_published);
        // The single entry belongs to the draw: after a reload that worked, taking does not reload
        // again.
        Assert.Equal(["reload True"], _fixture.DrawJournal);
        var stored = _fixture.Data.Licenses.Get(LicenceId.ToString());
        // 5 proves that the answered licence replaced the 2.5 stored by the reload.
        Assert.Equal(5f, stored.PerkSlots.Single().Perks.OfType<TidecallClient.Data.Common.Perks.CatchCoinsAddPerk>().Single().Factor);
    }

    [Fact]
    public void A_draw_whose_reload_fails_still_publishes_its_groups_reads_the_missing_slot_as_no_perk_and_reloads_when_taken()
    {
        // No licence is stored, so after the failed reload the slot cannot be found and reads as
        // "-/-".
        Open();
        AnswerDraw();
        _fixture.DrawReload.Failure = new TimeoutException("StartGame");
        _fixture.DrawBackend.Answer<ChangeLicensePerkSlotRequest>("ChangeLicensePerkSlot", _ => new ChangeLicensePerkSlotResponse(
            new InventoryItemLicenseDto(LicenceId, Guid.Empty, "license_meadow", 1, 0, global::SharedContracts.Enums.LicenseType.Basic, [])));

        _fixture.OnMain(Model.DrawLicencePerksAsync);

        // The failed reload never refreshed the screen, so its reel and price entries are missing
        // while the drawn groups still appear.
        Assert.Equal(["current 0:perch:-/-", "new 0:perch:5/1", "coins 5,6,-,-,-,7", "points 1,2,-,-,-,3"], _published);
        // The failure is logged as handled and does not reach the caller of the draw.
        Assert.Equal("StartGame", Assert.IsType<TimeoutException>(Assert.Single(_fixture.Screen.Logger.HandledExceptions)).Message);
        _fixture.DrawReload.Failure = null;
        OwnMeadow(1);
        _fixture.OnMain(Model.ChangePerkGroupAsync);
        // The second entry comes from the take, which makes up for the reload that failed during
        // the draw.
        Assert.Equal(["reload True", "reload True"], _fixture.DrawJournal);
    }

    /// <summary>
    /// Three groups are needed to fill the reels, so none and two cover the empty answer and the
    /// one just short of enough.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_draw_of_fewer_than_three_groups_is_refused_before_anything_is_published_and_leaves_nothing_to_take(int groups)
    {
        Open();
        AnswerDraw([.. Enumerable.Range(0, groups).Select(index => Group(index, 5f, 1f))]);
        // This reload refreshes nothing, so any entry in the log would have to come from the
        // refused draw.
        _fixture.DrawReload.Brings = () => Task.CompletedTask;

        // OnMain rethrows the model's own exception unwrapped, which lets the exact type be
        // asserted.
        var refusal = Assert.Throws<IncompleteLicenceDrawException>(() => _fixture.OnMain(Model.DrawLicencePerksAsync));

        Assert.Equal(groups, refusal.Groups);
        Assert.Empty(_published);
        // The draw may have been charged: the balance is brought up to date all the same.
        Assert.Equal(["reload True"], _fixture.DrawJournal);
        // The refused draw must leave no slot id behind: the one backend call counted below is the
        // draw itself.
        _fixture.OnMain(Model.ChangePerkGroupAsync);
        Assert.Single(_fixture.DrawBackend.Calls);
    }
}
