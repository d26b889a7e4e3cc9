/*
 * Drives a licence tab built from its layout and reads back what its labels, containers and list
 * rows hold. The constructor adds the tab and registers the draw callback; a test then seeds
 * licences with Own where it needs them, calls Open for a region and compares the header and rows.
 * Seeding comes before Open, which sets the region and shows the tab. Rows and Text turn the list
 * into plain strings, so that one comparison covers lock state, bonuses and badge.
 */
using System.Numerics;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using UI.MVVM;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>The licence tab as the player sees it: the header, the slot rows, the Pro button and the list's lower edge.</summary>
public sealed class LicenseTabSubViewTests : IDisposable
{
    private readonly LicenceFixture _fixture = new();
    private readonly LicenseTabSubView _tab;
    private readonly List<string> _draws = [];

    public LicenseTabSubViewTests()
    {
        _tab = _fixture.Add(new LicenseTabLayout());
        _fixture.OnMain(() => _tab.SetupActionCallbacks(slot => _draws.Add("draw " + slot.SlotIndex)));
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Hiding before showing lets a second call in one test go through a full show for the new
    /// region, even when the tab is already visible. The steps afterwards give the rows and header
    /// time to fill before they are read.
    /// </summary>
    private void Open(string regionId)
    {
        _fixture.OnMain(() =>
        {
            _tab.SetRegionId(regionId);
            _tab.InstantHide();
            _tab.InstantShow();
        });
        _fixture.Step(5);
    }

    /// <summary>
    /// Holders are cast without a null check, so the whole list must be within the viewport: an
    /// index that is not visible would put a null in the result and fail later in Text.
    /// </summary>
    private List<LicensePerkGroupViewHolder> Rows() => Enumerable.Range(0, _tab._licensePerkGroupListView!.Data.Count)
        .Select(index => (LicensePerkGroupViewHolder)_tab._licensePerkGroupListView.GetHolderIfVisible(index)!).ToList();

    /// <summary>
    /// The active state of the unlocked container picks the format: name, bonuses and badge for an
    /// open slot, otherwise the lock reason alone.
    /// </summary>
    private static string Text(LicensePerkGroupViewHolder row) => row._unlockedContainer!.ActiveSelf
        ? $"{row._fishName!.Text} {row._coinsIncText!.Text} {row._pointsIncText!.Text} badge={row._badgeNotification!.ActiveSelf}"
        : row._lockedText!.Text;

    [Fact]
    public void A_basic_licence_shows_bonuses_the_badge_only_without_a_perk_group_and_the_three_locked_texts()
    {
        // Level 3 of a Basic licence opens slots 0 and 2; slot 1 asks for Pro, and slot 3 for both
        // level 5 and Pro. The bonus 2.9 is shown as 2, cut and not rounded, and a null bonus as
        // two dashes.
        _fixture.Own("license_meadow", 3, points: 120, slots: [(0, 2.9f, null), (2, null, 4f)]);
        Open("meadow");

        Assert.Equal(["Perch + 2 + -- badge=False", "Get the Pro licence to unlock", "Pike + -- + 4 badge=True",
            "Reach licence level 5\nand Get the Pro licence to unlock"], Rows().Select(Text));
        var header = (LicenseInformationViewComponent)_tab._viewComponentsList.Single();
        Assert.Equal(("Basic licence", "3", "120 <color=#FFFFFF>/ 300</color>"), (header._licenseTypeLabel!.Text, header._levelNumberLabel!.Text, header._pointsLabel!.Text));
        // 120 of 300 points gives 0.4, compared to three decimals because the fill is a float.
        Assert.Equal(0.4f, header._pointsProgressBar!._progressFillBar!.FillAmount, 3);
        Assert.True(_tab._showProLicenseButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_level_lock_reads_the_level_after_the_text()
    {
        // With Pro the licence condition drops out, so at level 1 slots 2 and 3 name just the
        // level they wait for, 3 and 5.
        _fixture.Own("license_meadow", 1, type: LicenseType.Pro);
        Open("meadow");

        Assert.Equal(["Perch + -- + -- badge=True", "Roach + -- + -- badge=True", "Reach licence level 3", "Reach licence level 5"], Rows().Select(Text));
    }

    [Fact]
    public void A_pro_licence_hides_the_button_and_lowers_the_list_and_another_regions_basic_licence_restores_both()
    {
        var list = _tab._licensePerkList!;
        // Taken before the first Open, while the list still has the lower edge of its layout.
        var original = list.OffsetMin;
        _fixture.Own("license_meadow", 2, type: LicenseType.Pro);
        _fixture.Own("license_fjord", 1);

        Open("meadow");
        // Captured now, because the next Open changes the same tab.
        var lowered = (list.OffsetMin, _tab._showProLicenseButton!.GameObject.ActiveSelf);
        Open("fjord");

        Assert.Equal((new Vector2(original.X, _tab._viewportBottomWhenProLicense), false), lowered);
        Assert.Equal((original, true), (list.OffsetMin, _tab._showProLicenseButton.GameObject.ActiveSelf));
        // Guards the first comparison: if the Pro viewport bottom equalled the original Y, a list
        // that had not moved would pass it too.
        Assert.NotEqual(original, lowered.OffsetMin);
    }

    [Fact]
    public void A_level_whose_maximum_is_zero_reads_full_without_an_error()
    {
        // Zero of zero points has no ratio, and a plain float division would give NaN. The bar
        // must read exactly 1 instead, with no progress error logged on the way.
        _fixture.Own("license_fjord", 2, type: LicenseType.Pro);
        Open("fjord");

        var header = (LicenseInformationViewComponent)_tab._viewComponentsList.Single();
        Assert.Equal("0 <color=#FFFFFF>/ 0</color>", header._pointsLabel!.Text);
        Assert.Equal(1f, header._pointsProgressBar!._progressFillBar!.FillAmount);
        Assert.DoesNotContain(_fixture.EngineLines, line => line.StartsWith("Error", StringComparison.Ordinal) && line.Contains("Progress", StringComparison.Ordinal));
    }

    [Fact]
    public void A_row_opens_the_draw_screen_whatever_its_state_and_hides_the_bars_and_the_pro_button_opens_the_upgrade_over_the_screen()
    {
        var upgrade = new RecordingUpgradeScreen();
        _fixture.Router.Provide(upgrade);
        Open("meadow");
        // Drops the entries made while opening, so that the later Take holds what the presses
        // cause.
        _fixture.Journal.Take();

        _fixture.OnMain(() =>
        {
            // Slot 3 is pressed before slot 0, so the recorded order shows that each row passes
            // its own index.
            Rows()[3]._drawLicenseButton!.Raise(ButtonBehaviourType.PointerClick);
            Rows()[0]._drawLicenseButton!.Raise(ButtonBehaviourType.PointerClick);
        });
        _fixture.OnMain(() => _tab._showProLicenseButton!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal(["draw 3", "draw 0"], _draws);
        Assert.Equal(["bars InstantHide", "bars InstantHide", "bars InstantHide", "bars InstantHide",
            "prepare and show IUpgradeLicenseView SingleInstance hide=False"], _fixture.Journal.Take());
        Assert.Equal("meadow", upgrade.RegionId);
    }

    /// <summary>
    /// Takes the place of the upgrade view the router hands out and keeps the region it is given.
    /// The other members do nothing or report a hidden view, since the test reads the region alone.
    /// </summary>
    private sealed class RecordingUpgradeScreen : IUpgradeLicenseView
    {
        public string? RegionId { get; private set; }

        public void SetRegionId(string regionId) => RegionId = regionId;

        public bool IsVisible() => false;

        public Tidecall.Engine.Injection.ObjectContext? LocalContext => null;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void InstantShow()
        {
        }

        public void InstantHide()
        {
        }

        public Task ShowAsync() => Task.CompletedTask;

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }
    }
}
