/*
 * Checks the licence widgets by filling them and reading their labels, containers and gradients.
 * The constructor builds one tile with its lock state for each test, Fill hands it a licence with
 * mostly fixed texts and numbers, and the badge test uses the tag inside that tile. The comparison
 * row is taken from the upgrade layout instead. Where a widget reports a bad value in the log
 * rather than by throwing, the tests read the fixture's engine lines.
 */
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>The licence widgets: the tile's points, bar, lock state and button, the badge and the comparison row.</summary>
public sealed class LicenseTileViewComponentTests : IDisposable
{
    private readonly LicenceFixture _fixture = new();
    private readonly LicenseTileViewComponent _tile;

    public LicenseTileViewComponentTests() => _tile = _fixture.Add(new LicenseTileLayout(withLockState: true));

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Fixes what the tests do not vary: the 2 comes back as "Region 2" and the 7 as the unlock
    /// level in the lock state test. Region and action default to null, and such a fill attaches no
    /// press handler.
    /// </summary>
    private void Fill(int points, int maxPoints, LicenseType type = LicenseType.Basic, bool unlocked = true, string? regionId = null,
        Func<string, Task>? action = null) =>
        _fixture.OnMain(() => _tile.SetLicenseDataAsync("Region_Meadow_Name", "Basic_License", "RegionTile_Meadow_Basic_License", 4, points, maxPoints,
            type, unlocked, 2, 7, regionId, action));

    /// <summary>
    /// 12500 of 20000 fills 0.625 of the bar, and 0 of 300 fills nothing. A maximum of 0 has no
    /// ratio and counts as full, so 0 of 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(12500, 20000, "12 500 <color=#FFFFFF>/ 20 000</color> PTS", 0.625f)]
    [InlineData(0, 0, "0 <color=#FFFFFF>/ 0</color> PTS", 1f)]
    [InlineData(0, 300, "0 <color=#FFFFFF>/ 300</color> PTS", 0f)]
    public void Points_read_points_over_the_white_maximum_and_fill_the_bar_a_zero_maximum_full(int points, int maxPoints, string text, float fill)
    {
        Fill(points, maxPoints);

        Assert.Equal(text, _tile._pointsLabel!.Text);
        Assert.Equal(fill, _tile._pointsProgressBar!._progressFillBar!.FillAmount, 3);
        // Shows that the zero maximum is handled before the bar sees it; a value outside 0 to 1
        // would be logged there.
        Assert.DoesNotContain(_fixture.EngineLines, line => line.Contains("Progress value", StringComparison.Ordinal));
    }

    [Fact]
    public void Points_above_the_maximum_keep_the_previous_fill_with_the_bars_error()
    {
        // The first fill sets 150 / 300 = 0.5. The second asks for 400 / 300, about 1.33, which
        // the bar rejects with an error, so 0.5 must still be there.
        Fill(150, 300);
        Fill(400, 300);

        Assert.Equal(0.5f, _tile._pointsProgressBar!._progressFillBar!.FillAmount, 3);
        Assert.Contains("Error Progress value must be between 0 and 1.", _fixture.EngineLines);
    }

    /// <summary>
    /// The number and unlock level labels are written in both states; what the player sees depends
    /// on which containers are active. The unlocked case therefore still expects "Region 2" and "7"
    /// in hidden labels.
    /// </summary>
    [Theory]
    [InlineData(true, "Region 2", false, true, true, false)]
    [InlineData(false, "Region 2", true, false, false, true)]
    public void The_lock_state_shows_either_the_licence_or_the_region_number_and_unlock_level(bool unlocked, string number, bool numberShown,
        bool typeShown, bool infoShown, bool unlocksShown)
    {
        Fill(1, 2, unlocked: unlocked);

        Assert.Equal((number, "7"), (_tile._regionNumberLabel!.Text, _tile._unlocksAtPlayerLevelLabel!.Text));
        Assert.Equal((numberShown, typeShown, infoShown, unlocksShown), (_tile._regionNumberContainer!.ActiveSelf, _tile._licenseTypeContainer!.ActiveSelf,
            _tile._licenseInfoContainer!.ActiveSelf, _tile._unlocksAtContainer!.ActiveSelf));
    }

    [Fact]
    public void A_reused_tile_opens_only_its_last_region_and_a_fill_without_action_or_region_keeps_the_handler()
    {
        var opened = new List<string>();
        Task Open(string regionId)
        {
            opened.Add(regionId);
            return Task.CompletedTask;
        }

        // The second fill must replace the first handler, not add to it, or one press would open
        // fjord as well. The last two fills each lack a region or an action and must leave the
        // meadow handler in place.
        Fill(1, 2, regionId: "fjord", action: Open);
        Fill(1, 2, regionId: "meadow", action: Open);
        Fill(1, 2, regionId: null, action: Open);
        Fill(1, 2, regionId: "reef", action: null);
        _fixture.OnMain(() => _tile._button!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal(["meadow"], opened);
    }

    /// <summary>
    /// Columns are the type, the two gradient states, the label, its colour and the expected log
    /// line, null for none. The cast value 5 is not a known type: it gets the Basic label and a
    /// warning, while gradient and colour stay as they were.
    /// </summary>
    public static TheoryData<LicenseType, bool, bool, string, string, string?> Badges => new()
    {
        { LicenseType.Basic, true, false, "Basic licence", "White", null },
        { LicenseType.Pro, false, true, "Pro licence", "Black", null },
        { (LicenseType)5, false, true, "Basic licence", "Black", "Warning Unknown license type: 5" },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void The_badge_switches_its_gradient_and_label_by_type_and_an_unknown_type_only_relabels_with_a_warning(LicenseType type, bool basic,
        bool pro, string label, string colour, string? warning)
    {
        var tag = _tile._licenseTag!;
        // The unknown type follows a Pro fill: its look must stay the Pro look.
        _fixture.OnMain(() => tag.SetLicenseType(LicenseType.Pro));
        _fixture.OnMain(() => tag.SetLicenseType(type));

        Assert.Equal((basic, pro), (tag._basicGradient!.Enabled, tag._proGradient!.Enabled));
        // The colour travels as a name in the test data and is turned into the engine colour here.
        Assert.Equal((label, colour == "White" ? Tidecall.Engine.Color.White : Tidecall.Engine.Color.Black),
            (tag._licenseTypeLabel!.Text, tag._licenseTypeLabel.Color));
        // With no warning expected, a line reading "-" is looked up, which must be absent.
        Assert.Equal(warning != null, _fixture.EngineLines.Contains(warning ?? "-"));
    }

    /// <summary>
    /// A null and an empty basic prefix both leave the bare number, as in "3" and "0", and a zero
    /// value is still written after its prefix, as "+0".
    /// </summary>
    [Theory]
    [InlineData(3, 2, null, "+", "3", "+2")]
    [InlineData(1, 2, "X", "X", "X1", "X2")]
    [InlineData(0, 0, "", "+", "0", "+0")]
    public void A_comparison_row_writes_each_value_after_its_prefix(int basic, int pro, string? basicPrefix, string? proPrefix, string basicText,
        string proText)
    {
        // The upgrade layout holds several comparison rows; the first will do, as the values are
        // set directly on it.
        var row = _fixture.Add(new UpgradeLicenseLayout())._viewComponentsList.OfType<PerkViewComponent>().First();

        row.SetBasicAndProPerkValues(basic, pro, basicPrefix, proPrefix);

        Assert.Equal((basicText, proText), (row._basicPerkValueLabel!.Text, row._proPerkValueLabel!.Text));
    }
}
