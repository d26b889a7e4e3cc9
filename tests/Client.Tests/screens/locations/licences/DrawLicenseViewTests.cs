/*
 * Tests the draw-licence screen by pressing its buttons and reading its panels, captions, reels
 * and journal. The constructor adds the view to the fixture's canvas and scripts a draw of three
 * groups and a reload that stores a licence with coins 2.5. Open stores the starting licence,
 * shows the screen and empties the journal, and Spin presses the draw button and steps frames
 * until the reels have stopped. The view and the tests share the fixture's model, and a test that
 * needs another answer replaces the script after Open and before the press that uses it.
 */
using System.Numerics;
using Kavel.Localization.Runtime;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Perks;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Inventory.License;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>
/// The draw-licence screen as laid out, for slot 0 of the meadow licence (the perch's): the draw button's caption
/// and price, the reels, the panels after a draw and the failures of a draw and of taking the new group.
/// </summary>
public sealed class DrawLicenseViewTests : IDisposable
{
    /// <summary>
    /// The backend's answer to a take carries this id too, so the stored licence can be read back
    /// under it.
    /// </summary>
    private static readonly Guid LicenceId = Guid.Parse("9a8b7c6d-5e4f-4a3b-8c2d-1e0f9a8b7c6d");
    private readonly LicenceFixture _fixture = new();
    private readonly DrawLicenseView _view;

    public DrawLicenseViewTests()
    {
        _view = _fixture.Add(new DrawLicenseLayout());
        // Each draw gets a new slot id, as these tests check which function is called and not the
        // id sent.
        _fixture.DrawBackend.Answer<DrawLicenseRequest>("DrawLicense", _ => new DrawLicenseResponse(Guid.NewGuid(),
            [Group(0, 5f, 1f), Group(1, 6f, 2f), Group(2, 7f, 3f)]));
        // Imitates a reload after a draw: the licence is stored first, then the model the view is
        // bound to reads it again.
        _fixture.DrawReload.Brings = async () =>
        {
            OwnMeadow(2.5f);
            await _fixture.Draw.UpdateDataAsync();
        };
    }

    public void Dispose() => _fixture.Dispose();

    private static LicensePerkGroupDto Group(int index, float coins, float points) => new(index, true, true, new VirtualItemReferenceDto(1, "perch"),
        [new CatchCoinsAddPerkDto("coins_add", coins), new CatchPointsAddPerkDto("points_add", points)]);

    /// <summary>
    /// Null gives a licence with no slot, which makes the draw free. A value gives slot 0 that
    /// coins factor and a points factor of 1.
    /// </summary>
    private void OwnMeadow(float? coins)
    {
        _fixture.Data.Licenses.DeleteAsync(_ => true).AsTask().Wait();
        var perks = coins is { } factor ? new List<PerkBase> { new CatchCoinsAddPerk(_fixture.Perks, "coins_add", factor), new CatchPointsAddPerk(_fixture.Perks, "points_add", 1f) } : [];
        var slots = perks.Count > 0 ? [new LicensePerkSlot(LicenceId.ToString(), 0, perks)] : new List<LicensePerkSlot>();
        Data.DataFixture.Store(_fixture.Data.Licenses, new InventoryItemLicense(_fixture.Data.VirtualItems, LicenceId.ToString(), "player", "license_meadow",
            2, 0, LicenseType.Basic, slots));
    }

    /// <summary>Opens the screen for slot 0, with or without a perk group in it.</summary>
    private void Open(bool withGroup)
    {
        // Has to precede BuildPerkList, which takes the slot's factors from the stored licence.
        OwnMeadow(withGroup ? 2.5f : null);
        var tab = new LicenseSubViewModel(_fixture.Data.Licenses, _fixture.Configs, _fixture.Data.Fish);
        tab.SetRegionId("meadow");
        var slot = tab.BuildPerkList().Single(candidate => candidate.SlotIndex == 0);
        _fixture.OnMain(() =>
        {
            // The slot is handed over before the screen is shown, so that showing it already finds
            // its data. Hiding first makes InstantShow a real change of state.
            _view.SetLicencePerkGroupData(slot);
            _view.InstantHide();
            _view.InstantShow();
        });
        _fixture.Step(5);
        // Empties the journal of what opening wrote, so a test reads just the lines of its own
        // actions.
        _fixture.Journal.Take();
    }

    /// <summary>
    /// OnMain steps three more frames after the click, so quick reactions are done when this
    /// returns.
    /// </summary>
    private void Press(UIButton button) => _fixture.OnMain(() => button.Raise(ButtonBehaviourType.PointerClick));

    private void Spin()
    {
        Press(_view._drawButton!);
        // The points reel stops last, so waiting for it covers all three. The frames stepped by
        // Press matter: if the reel were not yet turning, this wait would end at once.
        _fixture.Screen.Host.RunUntil(() => !_view._perkInfoPointsSlot!.IsSpinning, timeoutSeconds: 30);
        _fixture.Step(3);
    }

    /// <summary>
    /// Compares the localization key and not the text, so the tests do not depend on a translation.
    /// </summary>
    private string DrawCaption => _view._drawText!.GetComponent<LocalizedText>()!.LocalizationKey!;

    /// <summary>
    /// Null unless both the price label and the gem icon are active, which is how a free draw is
    /// told from a priced one.
    /// </summary>
    private string? Price => _view._slotPriceTextField!.GameObject.ActiveSelf && _view._gemIcon!.ActiveSelf ? _view._slotPriceTextField.Text : null;

    /// <summary>
    /// One tuple for the whole state, so a single assert covers both panels and their buttons.
    /// Buttons is true when the draw button and the back button's parent are both active; false
    /// means that at least one is hidden.
    /// </summary>
    private (bool Current, bool CurrentApply, bool New, bool NewApply, bool Buttons) Panels
    {
        get
        {
            var current = (DrawLicenseCurrentPerkViewComponent)_view.CurrentPanel;
            var fresh = (DrawLicenseNewPerkViewComponent)_view.NewPanel;
            return (current.IsVisible(), current._aplyButton!.GameObject.ActiveSelf, fresh.IsVisible(), fresh._applyButton!.GameObject.ActiveSelf,
                _view._drawButton!.GameObject.ActiveSelf && _view._backButtonParent!.ActiveSelf);
        }
    }

    [Fact]
    public void A_slot_without_a_group_draws_for_free_shows_only_the_new_group_and_then_asks_the_price()
    {
        Open(withGroup: false);
        // Read before the spin, because the caption and price change once the free draw is used.
        var before = (DrawCaption, Price);
        // The free draw is not taken yet: the slot still holds no group after the reload.
        _fixture.DrawReload.Brings = () => _fixture.Draw.UpdateDataAsync();

        Spin();

        Assert.Equal(("FreeDraw", (string?)null), before);
        Assert.Equal((false, false, true, true, false), Panels);
        Assert.Equal(("Draw", "50"), (DrawCaption, Price));
        var fresh = (DrawLicenseNewPerkViewComponent)_view.NewPanel;
        // The first group drawn, with factors 5 and 1, is the one offered.
        Assert.Equal(["+ 5", "+ 1"], fresh._perksInfo.Select(label => label.Text));
        Press(fresh._applyButton!);
        Assert.Equal("ChangeLicensePerkSlot", _fixture.DrawBackend.Calls.Last().Function);
    }

    [Fact]
    public void A_slot_with_a_group_shows_both_panels_and_brings_the_buttons_back_only_once_one_is_used()
    {
        Open(withGroup: true);
        Assert.Equal(("Draw", "50"), (DrawCaption, Price));

        Spin();

        Assert.Equal((true, true, true, true, false), Panels);
        var current = (DrawLicenseCurrentPerkViewComponent)_view.CurrentPanel;
        // The stored coins factor is 2.5, and the label shows 2.
        Assert.Equal(["+ 2", "+ 1"], current._perksInfo.Select(label => label.Text));
        // Keeping the current group needs no backend call, so the draw stays the only one counted
        // below.
        Press(current._aplyButton!);
        // Thirty frames are half a second of game time, enough for the new panel to finish hiding.
        _fixture.Step(30);
        Assert.False(current._aplyButton!.GameObject.ActiveSelf);
        Assert.True(Panels.Buttons);
        Assert.False(_view.NewPanel.IsVisible());
        Assert.Single(_fixture.DrawBackend.Calls);
    }

    [Fact]
    public void The_reels_land_the_new_group_on_the_win_line_and_two_stopped_reels_change_nothing()
    {
        Open(withGroup: true);
        var completions = new List<string>();
        _view._perkNameSlot!.SpinningCompleted += (_, _) => completions.Add("fish");
        _view._perkInfoCoinsSlot!.SpinningCompleted += (_, _) => completions.Add("coins");
        _view._perkInfoPointsSlot!.SpinningCompleted += (_, _) => completions.Add("points");
        Press(_view._drawButton!);
        // Stops between the second and the third reel to check the state while one is still
        // turning.
        _fixture.Screen.Host.RunUntil(() => completions.Count == 2, timeoutSeconds: 30);

        Assert.Equal(["fish", "coins"], completions);
        Assert.Equal((false, false, false, false, false), Panels);
        // The view counts stopped reels. At two nothing is shown yet, and the third opens the
        // panels and sets the count back to zero for the next draw.
        Assert.Equal(2, _view._currentNumOfFinishedSlots);
        _fixture.Screen.Host.RunUntil(() => completions.Count == 3, timeoutSeconds: 30);
        Assert.Equal(0, _view._currentNumOfFinishedSlots);
        Assert.True(Panels.New);
        foreach (var (reel, text) in new[] { (_view._perkInfoCoinsSlot!, "+ 5"), (_view._perkInfoPointsSlot!, "+ 1") })
        {
            var win = reel._winPos!.AnchoredPosition;
            // Single fails when no item, or more than one, lies within 0.01 of the win position,
            // so the reel must have stopped exactly on an entry.
            var landed = reel._slotContent.Single(item => Vector2.Distance(item.AnchoredPosition, win) < 0.01f);
            Assert.Equal(text, landed.GetComponent<SlotStatInfo>()!._info!.Text);
        }
    }

    /// <summary>
    /// Each row holds a situation, the failure, the key expected on the insufficient-funds label
    /// and the expected journal message. A time-out shows the player neither of them.
    /// </summary>
    public static TheoryData<string, Exception, string?, string?> Refusals => new()
    {
        { "too few gems", new InsufficientFundsException(), "Insufficient_Gems", null },
        { "time-out", new TimeoutException("DrawLicense"), null, null },
        { "two groups", new IncompleteLicenceDrawException(2), null, "message DrawLicense_Failed" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_draw_is_logged_starts_no_reel_and_keeps_the_buttons(string situation, Exception failure, string? text, string? message)
    {
        Open(withGroup: true);
        // The incomplete draw is not thrown by the backend: an answer of two groups makes the
        // model raise it. The other failures are thrown by the backend call itself.
        _fixture.DrawBackend.Answer<DrawLicenseRequest>("DrawLicense", _ => failure is IncompleteLicenceDrawException
            ? new DrawLicenseResponse(Guid.NewGuid(), [Group(0, 5f, 1f), Group(1, 6f, 2f)])
            : throw failure);

        Press(_view._drawButton!);
        _fixture.Step(10);

        // The situation is the assert's message, so a failing row can be recognised.
        Assert.False(_view._perkNameSlot!.IsSpinning, situation);
        Assert.True(Panels.Buttons);
        Assert.False(_view._loader!.IsEnabled);
        // Types are compared because the model raises its own instance for the two-group answer.
        Assert.Equal(failure.GetType(), Assert.Single(_fixture.Screen.Logger.HandledExceptions).GetType());
        var funds = _view._viewComponentsList.OfType<Tidecall.Client.Screens.Store.Purchase.InsufficientFundsViewComponent>().Single();
        // The component stays in the view's list while hidden, so its label counts only when it is
        // visible.
        Assert.Equal(text, funds.IsVisible() ? funds._insufficientLabel!.GetComponent<LocalizedText>()!.LocalizationKey : null);
        Assert.Equal(message, _fixture.Journal.Take().FirstOrDefault(line => line.StartsWith("message", StringComparison.Ordinal)));
    }

    [Fact]
    public void Taking_the_new_group_waits_for_the_backend_and_a_failure_keeps_both_buttons_with_a_short_message()
    {
        Open(withGroup: true);
        Spin();
        // Keeps the backend call open, so the screen can be examined while it waits.
        var pending = new TaskCompletionSource<object>();
        _fixture.DrawBackend.AnswerAsync<ChangeLicensePerkSlotRequest>("ChangeLicensePerkSlot", _ => pending.Task);
        var fresh = (DrawLicenseNewPerkViewComponent)_view.NewPanel;

        Press(fresh._applyButton!);
        // Captured before the failure is released. Nothing may change yet: both panels and the new
        // group's caption stay as they were.
        var waiting = (Panels, fresh._newBonus!.GetComponent<LocalizedText>()!.LocalizationKey);
        pending.SetException(new TimeoutException("ChangeLicensePerkSlot"));
        _fixture.Step(10);

        Assert.Equal(((true, true, true, true, false), "NewBonus"), waiting);
        Assert.Equal((true, true, true, true, false), Panels);
        Assert.Contains("message DrawLicense_TakeFailed", _fixture.Journal.Take());
        Assert.IsType<TimeoutException>(Assert.Single(_fixture.Screen.Logger.HandledExceptions));

        // Replaces the failed answer, so pressing the same button again shows that a take can be
        // retried.
        _fixture.DrawBackend.Answer<ChangeLicensePerkSlotRequest>("ChangeLicensePerkSlot", _ => new ChangeLicensePerkSlotResponse(
            new InventoryItemLicenseDto(LicenceId, Guid.Empty, "license_meadow", 2, 0, global::SharedContracts.Enums.LicenseType.Basic,
                [new InventoryItemLicenseDto.PerkSlot(0, [new CatchCoinsAddPerkDto("coins_add", 5f), new CatchPointsAddPerkDto("points_add", 1f)])])));
        Press(fresh._applyButton!);
        // Ninety frames are one and a half seconds, time for the new panel to close and the
        // current one to take over its values.
        _fixture.Step(90);

        // The current panel stays without its button, the new panel is gone, and draw and back can
        // be used again.
        Assert.Equal((true, false, false, false, true), Panels);
        Assert.Equal(["+ 5", "+ 1"], ((DrawLicenseCurrentPerkViewComponent)_view.CurrentPanel)._perksInfo.Select(label => label.Text));
        // 5 is the answered factor; the reload after the draw had stored 2.5.
        Assert.Equal(5f, _fixture.Data.Licenses.Get(LicenceId.ToString()).PerkSlots.Single().Perks.OfType<CatchCoinsAddPerk>().Single().Factor);
    }

    [Fact]
    public void Back_shows_the_bars_again_and_goes_back()
    {
        Open(withGroup: false);

        Press(_view._backButton!);

        // Sound lines are left out, so the order of showing the bars and then going back is
        // compared on its own.
        Assert.Equal(["bars InstantShow", "bars InstantShow", "go back"], _fixture.Journal.Take().Where(line => !line.StartsWith("sound", StringComparison.Ordinal)));
    }
}
