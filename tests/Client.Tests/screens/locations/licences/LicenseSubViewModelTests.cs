/*
 * Tests LicenseSubViewModel without its view, over the fixture's licences, configurations and
 * fish. BuildPerkList is read directly for the slot rows, while UpdateDataAsync is observed
 * through bindings that record what it publishes and in which order. The constructor sets the
 * region to meadow, since both calls throw without one; tests of that failure create a second
 * model. Licences are granted through the fixture before the model is asked again.
 */
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Ui.Transit;
using UI.MVVM;
using UI.MVVM.LocationScreen.LicenseTab;
using static UI.MVVM.LocationScreen.LicenseTab.PerkSlotData;

namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>The licence tab's rows and header for the region of the shown location.</summary>
public sealed class LicenseSubViewModelTests : IDisposable
{
    private readonly LicenceFixture _fixture = new();
    private readonly LicenseSubViewModel _model;

    public LicenseSubViewModelTests()
    {
        _model = new LicenseSubViewModel(_fixture.Data.Licenses, _fixture.Configs, _fixture.Data.Fish);
        _model.SetRegionId("meadow");
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Prints a missing bonus as "-", which keeps null apart from a bonus of 0.
    /// </summary>
    private static string Row(PerkSlotData row) =>
        $"{row.SlotIndex} {row.FishConfigId} {row.FishRarity} {row.FishIconAddressableKey} {row.coinsInc?.ToString() ?? "-"} {row.pointsInc?.ToString() ?? "-"} {row.RequiredLicenseLevel} {row.SlotState}";

    /// <summary>
    /// Slots are given as index, coins factor and points factor. Type and level lock independently:
    /// cod needs Pro and level 5, so Basic at level 3 fails both and Pro at level 4 only the level.
    /// The level limit is inclusive, as pike needs 3 and opens at 3. A locked slot still reports
    /// its bonuses, as cod does with 7 and 7.
    /// </summary>
    public static TheoryData<LicenseType?, int, (int, float?, float?)[], string[]> Licences => new()
    {
        // No licence: Basic at level 1, so the Pro slots and the level-3 slot are locked and no slot has a perk group.
        { null, 1, [], ["0 perch Common Fish_perch - - 1 Unlocked", "1 roach Rare Fish_roach - - 1 LockedByType",
            "2 pike Epic Fish_pike - - 3 LockedByLevel", "3 cod Legendary Fish_cod - - 5 LockedByTypeAndLevel"] },
        // 2.9 rounds down to 2 and -0.5 to -1; a slot with only a points perk has no coins bonus.
        { LicenseType.Basic, 3, [(0, 2.9f, -0.5f), (2, null, 4f)], ["0 perch Common Fish_perch 2 -1 1 Unlocked", "1 roach Rare Fish_roach - - 1 LockedByType",
            "2 pike Epic Fish_pike - 4 3 Unlocked", "3 cod Legendary Fish_cod - - 5 LockedByTypeAndLevel"] },
        { LicenseType.Pro, 4, [(1, 1f, null), (3, 7f, 7f)], ["0 perch Common Fish_perch - - 1 Unlocked", "1 roach Rare Fish_roach 1 - 1 Unlocked",
            "2 pike Epic Fish_pike - - 3 Unlocked", "3 cod Legendary Fish_cod 7 7 5 LockedByLevel"] },
    };

    [Theory]
    [MemberData(nameof(Licences))]
    public void Rows_follow_the_slot_index_with_lock_bits_from_type_and_level_and_whole_bonuses(LicenseType? type, int level,
        (int, float?, float?)[] slots, string[] rows)
    {
        // Level and slots take effect only with a licence; the null case ignores them.
        if (type is { } owned)
        {
            _fixture.Own("license_meadow", level, type: owned, slots: slots);
        }

        Assert.Equal(rows, _model.BuildPerkList().Select(Row));
    }

    /// <summary>
    /// Rounding goes towards minus infinity, not zero: -0.5 gives -1, where a plain cast to int
    /// would give 0. A null factor stays null.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-0.5f, -1)]
    [InlineData(3f, 3)]
    [InlineData(null, null)]
    public void A_factor_is_rounded_down_to_a_whole_number(float? factor, int? expected) =>
        Assert.Equal(expected, LicenseSubViewModel.FactorToInt(factor));

    [Fact]
    public void Without_a_licence_the_header_is_basic_level_one_with_no_points_of_the_first_upgrade() => _fixture.Screen.Host.Await(async () =>
    {
        var published = new List<string>();
        // Bound before the first refresh so that its values are recorded. The expected list starts
        // with that refresh, so binding alone publishes nothing here.
        _model.LicenseInfo.BindTo(info => published.Add($"{info.LicenseTypeLocalizationKey} {info.LicenseLevel} {info.Points}/{info.MaxPoints} {info.ContextLocalizationKey ?? "none"}"));
        _model.LicenseTypeInfo.BindTo(type => published.Add("type " + type));
        _model.LicencePerkSlots.BindTo(change => published.Add(change.Kind.ToString()));

        await _model.UpdateDataAsync();
        _fixture.Own("license_meadow", 2, points: 150, type: LicenseType.Pro);
        await _model.UpdateDataAsync();

        // Each refresh publishes the header, then the type, then the rows. The first adds four
        // slots; the second replaces them one at a time, a Remove followed by an Add, rather than
        // clearing the list first.
        Assert.Equal(["Basic_License 1 0/100 none", "type Basic", "Add", "Add", "Add", "Add",
            "Pro_License 2 150/200 none", "type Pro", "Remove", "Add", "Remove", "Add", "Remove", "Add", "Remove", "Add"], published);
    });

    [Fact]
    public void Without_a_region_the_refresh_and_the_pro_button_fail_with_the_region_text_and_the_button_publishes_the_region() => _fixture.Screen.Host.Await(async () =>
    {
        // A second model that has not been given a region, next to _model, which has meadow. Only
        // _model's button is bound, so the failed press cannot add to pressed.
        var model = new LicenseSubViewModel(_fixture.Data.Licenses, _fixture.Configs, _fixture.Data.Fish);
        var pressed = new List<string>();
        _model.ProLicensePressed.BindTo(pressed.Add);

        var refresh = await Assert.ThrowsAsync<NotSupportedException>(model.UpdateDataAsync);
        var press = await Assert.ThrowsAsync<NotSupportedException>(model.ProLicenseClicked);
        model.SetRegionId("");
        await _model.ProLicenseClicked();

        Assert.Equal(["Region ID is not set.", "Region ID is not set."], new[] { refresh.Message, press.Message });
        // ToList enumerates inside the lambda, so an exception raised only while the rows are
        // iterated is caught too.
        Assert.Throws<NotSupportedException>(() => model.BuildPerkList().ToList());
        Assert.Equal(["meadow"], pressed);
        Assert.False(await _model.GetCurrentLifecycleStatusAsync());
    });

    [Fact]
    public void A_region_without_configuration_or_a_slot_without_its_fish_fails_in_the_repository()
    {
        _model.SetRegionId("isle");
        Assert.ThrowsAny<Exception>(() => _model.BuildPerkList().ToList());
        // Gives isle a configuration, so the first cause of failure is gone and the second call
        // gets as far as slot 0, whose fish eel cannot be found.
        _fixture.Config("license_isle", "isle", [(0, "eel", 1, LicenseType.Basic)], 10);
        Assert.ThrowsAny<Exception>(() => _model.BuildPerkList().ToList());
    }
}
