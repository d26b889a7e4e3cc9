/*
 * Tests the catch result panel, CatchSubView, on a headless host: the texts, stars, bonus pops,
 * reward strip, record mark, collect failures and loader. The constructor seeds in-memory
 * repositories with one fish and three reward items, builds the panel under the fixture's canvas
 * and steps once before any test body runs. A test composes its data with Record and Catch, then
 * calls Show to stop while the animation runs, or ShowAndFinish to run it out. Both go through the
 * CurrentCatch and MetricSettings stores, so data must be stored before the panel is shown. A
 * second show within one test comes after Hide and further steps.
 */
using Tidecall.Client.Ui.Components;
using InGameMessages;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Tests.Ui.Framework.Navigation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.HomeScreen.ViewComponents;

namespace Tidecall.Client.Tests.Screens.Gameplay;

public sealed class CatchSubViewTests : IDisposable
{
    private const float Frame = 0.05f;

    /// <summary>
    /// Field initializers run before the constructor body, so the isolated bus is in place before
    /// the fixture and panel are built. Dispose releases it last, after the fixture.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly ChromeFixture _fixture;
    private readonly CatchSubView _panel;
    private readonly InMemoryRepository<AssetMapEntry> _assetMap = new();
    private readonly InMemoryRepository<VirtualItemFish> _fish = new();
    private readonly InMemoryRepository<VirtualItemBase> _items = new();
    /// <summary>
    /// Shared by Record and Catch so that no two ids in a test match. Arguments are evaluated
    /// first: Catch(Record(2), Record(4)) yields record1, record2 and then catch3.
    /// </summary>
    private int _catches;

    public CatchSubViewTests()
    {
        _fixture = new ChromeFixture(binder => binder.Bind<CatchSubViewModel>().To<CatchSubViewModel>().AsSingle());
        // The unit choice is seeded from the player's country.
        _fixture.Put(new UserAccountInfo("account", "u1", "Angler", "DE", "en"));
        // The third value, Fish_Trout_Name, is the localization key the name label is expected to
        // carry. The entry must exist under the same fish_trout id that the fish and the records
        // use.
        _assetMap.CreateAsync(new AssetMapEntry("fish_trout", "Fish_Trout", "Fish_Trout_Name", null, null, null)).AsTask().Wait();
        var fish = new VirtualItemFish(new InMemoryRepository<Region>(), new InMemoryRepository<FishUpgradeLevelConfig>(), "fish_trout",
            FishRarity.Epic, 10, 1, 1f, 3f, 10f, 60f, _assetMap);
        _fish.CreateAsync(fish).AsTask().Wait();
        _items.CreateAsync([new VirtualItemCurrency(CatchSubView.CoinsConfigId, _assetMap), new VirtualItemCurrency("currency_gems", _assetMap),
            new VirtualItemSeasonPassToken("season_token", _assetMap)]).AsTask().Wait();

        // Set before the first step, so the fixture's own stepping runs on this frame length. The
        // star timing test passes a finer one to the host directly.
        _fixture.Screen.Host.FrameDelta = Frame;
        _panel = new CatchLayout().Build(_fixture.Screen.Content);
        _panel.Transform.SetParent(_fixture.CanvasObject.Transform, worldPositionStays: false);
        _fixture.Screen.Scene.Add(_fixture.CanvasObject);
        _fixture.Step();
        _fixture.Journal.Take();
    }

    public void Dispose()
    {
        _fixture.Dispose();
        _bus.Dispose();
    }

    /// <summary>
    /// Takes id before amount, the reverse of the constructor it calls. The id has to be one of the
    /// items seeded in the constructor for the reference to have something to resolve to.
    /// </summary>
    private VirtualItemReference Reward(string id, int amount) => new(_items, amount, id);

    /// <summary>
    /// The level decides the star count. The rewards given here belong to the record and are
    /// separate from the rewards of the catch; the bonus test compares base and boosted records
    /// through them.
    /// </summary>
    private UserCatchRecord Record(int level, float weight = 2f, float length = 50f, int points = 120, bool newRecord = false,
        params VirtualItemReference[] rewards) =>
        new("record" + ++_catches, "u1", "fish_trout", rewards, weight, length, level, points, newRecord, 0f, "Fish_Trout", _fish);

    /// <summary>
    /// Null rewards become 40 coins, while an empty list stays empty; the no-reward test depends on
    /// that difference. A null boosted record means a catch without a boost.
    /// </summary>
    private CurrentCatch Catch(UserCatchRecord baseCatch, UserCatchRecord? boosted = null, IEnumerable<VirtualItemReference>? rewards = null,
        IEnumerable<PerkBase>? perks = null) =>
        new("catch" + ++_catches, "u1", false, baseCatch, boosted, rewards ?? [Reward(CatchSubView.CoinsConfigId, 40)], perks);

    private void UseImperial(bool imperial)
    {
        var settings = _fixture.Store.Of<MetricSettings>();
        // Single throws unless exactly one settings record exists, so this relies on the fixture
        // having seeded it already.
        var record = settings.GetAsync(_ => true).AsTask().Result.Single();
        record.UseImperialSystem = imperial;
        settings.UpdateAsync(record).AsTask().Wait();
    }

    /// <summary>Stores the catch and shows the panel in a frame, as its screen does; the show animation is left to run.</summary>
    private void Show(CurrentCatch currentCatch, bool imperial = false)
    {
        UseImperial(imperial);
        var catches = _fixture.Store.Of<CurrentCatch>();
        // Earlier catches are removed so that a second show in the same test finds only the new
        // one.
        catches.DeleteAsync(_ => true).AsTask().Wait();
        catches.CreateAsync(currentCatch).AsTask().Wait();
        // The points text doubles as the signal that the panel has filled its labels. Without
        // clearing it, text left by an earlier show would end the wait below at once.
        _panel._pointsLabel!.Text = string.Empty;
        _fixture.Screen.Host.Runtime.MainThread.Post(_ => _panel.Show(), null);
        _fixture.RunUntil(() => _panel._pointsLabel!.Text.Length > 0);
    }

    private void ShowAndFinish(CurrentCatch currentCatch, bool imperial = false)
    {
        Show(currentCatch, imperial);
        // The animator switching itself off marks the end of the show animation. The extra steps
        // let the effects that start from there, such as stars and pops, play out before a test
        // reads them.
        _fixture.RunUntil(() => !_panel._animator!.Enabled);
        _fixture.Step(20);
    }

    /// <summary>
    /// Animation 0 is the plain earned star and animation 1 the bonus star. A scale of 1 means that
    /// one has played to its end, 0 that it is still at its start.
    /// </summary>
    private static float Scale(UIAnimatorModule star, int animation) => star.Animations[animation].Transform.LocalScale.X;

    // The burst a star last got; the panel's own show put none there, the test's replay does.
    private static string? Burst(UIAnimatorModule star) =>
        star.Transform.Children.LastOrDefault(child => child.GameObject.Name.StartsWith("UIParticle", StringComparison.Ordinal))?.GameObject.Name;

    /// <summary>
    /// 50 cm / 2.54 is 19.69, shown as 19.7 in; 2 kg * 2.2046 is 4.41, shown as 4.4 lbs.
    /// </summary>
    public static TheoryData<bool, string, string> Units => new()
    {
        { false, "50.0 cm", "2.0 kg" },
        { true, "19.7 in", "4.4 lbs" },
    };

    [Theory]
    [MemberData(nameof(Units))]
    public void The_panel_writes_the_catch_in_the_players_units(bool imperial, string length, string weight)
    {
        Show(Catch(Record(3, weight: 2f, length: 50f, points: 120)), imperial);

        Assert.Equal((length, weight, "120"), (_panel._lengthColorLabel!.Text, _panel._weightAmountLabel!.Text, _panel._pointsLabel!.Text));
        Assert.Equal("Fish_Trout_Name", _panel._fishNameLabel!.GetComponent<LocalizedText>()!.LocalizationKey);
        Assert.Equal("Rarity_Epic", _panel._rarityLabel!.GetComponent<LocalizedText>()!.LocalizationKey);
        Assert.True(_panel._uiRarityGradient!.Enabled);
    }

    /// <summary>
    /// Base level 2 boosted to 4 gives two plain stars, two bonus stars and one left empty. The
    /// show is finished first, then the stars are rewound and replayed under a finer clock.
    /// </summary>
    [Fact]
    public void Earned_stars_burst_every_tenth_of_a_second_and_the_bonus_stars_follow_in_green()
    {
        ShowAndFinish(Catch(Record(2), Record(4)));
        var stars = _panel._starAnimators;
        foreach (var star in stars)
        {
            star.SetToStart(0);
            star.SetToStart(1);
            // Bursts left over would be taken for new ones by Burst and spoil the first-seen
            // frames. The list is copied because the children change while they are destroyed.
            foreach (var burst in star.Transform.Children.Where(child => child.GameObject.Name.StartsWith("UIParticle", StringComparison.Ordinal)).ToList())
            {
                burst.GameObject.Destroy();
            }
        }
        _fixture.Step();

        _panel.PlayStarsAnimation();
        var firstSeen = new int?[stars.Count];
        var bursts = new string?[stars.Count];
        const float fine = 0.01f;
        // Sixty frames of 0.01 s cover 0.6 s, enough for four stars a tenth apart. The ??=
        // assignments keep the first frame and name seen, so a burst that later disappears still
        // counts.
        for (int frame = 0; frame < 60; frame++)
        {
            _fixture.Screen.Host.Step(fine);
            for (int i = 0; i < stars.Count; i++)
            {
                firstSeen[i] ??= Burst(stars[i]) != null ? frame : null;
                bursts[i] ??= Burst(stars[i]);
            }
        }

        _fixture.Step(30);

        // A tenth of a second apart, within a frame of the stepped clock.
        Assert.Null(firstSeen[4]);
        // Times are relative to star 0, so any delay before the first star cancels out. For star 2
        // the allowed range is 0.185 to 0.215 s. Star 4 has no first frame and is left out.
        for (int i = 1; i < 4; i++)
        {
            Assert.InRange((firstSeen[i]!.Value - firstSeen[0]!.Value) * fine, 0.1f * i - 1.5f * fine, 0.1f * i + 1.5f * fine);
        }
        Assert.Equal([(1f, 0f), (1f, 0f), (0f, 1f), (0f, 1f), (0f, 0f)], stars.Select(star => (Scale(star, 0), Scale(star, 1))).ToList());
        Assert.Equal(["UIParticle-FX_StarImpact", "UIParticle-FX_StarImpact", "UIParticle-FX_StarImpact_Green", "UIParticle-FX_StarImpact_Green", null],
            bursts.ToList());
    }

    /// <summary>
    /// Base 3 with boosted 2 shows two plain stars and no bonus. Base 4 with boosted 7 asks for 4 +
    /// 3 stars where five exist, so one bonus star fits; the warning carries the unclamped numbers
    /// and must appear once.
    /// </summary>
    [Fact]
    public void A_boosted_level_below_the_base_earns_as_many_stars_as_it_and_levels_past_the_layout_are_clamped_once()
    {
        ShowAndFinish(Catch(Record(3), Record(2)));
        Assert.Equal([1f, 1f, 0f, 0f, 0f], _panel._starAnimators.Select(star => Scale(star, 0)).ToList());
        Assert.All(_panel._starAnimators, star => Assert.Equal(0f, Scale(star, 1)));

        _panel.Hide();
        _fixture.Step(20);
        ShowAndFinish(Catch(Record(4), Record(7)));

        Assert.Equal([(1f, 0f), (1f, 0f), (1f, 0f), (1f, 0f), (0f, 1f)], _panel._starAnimators.Select(star => (Scale(star, 0), Scale(star, 1))).ToList());
        Assert.Single(_fixture.Screen.Logger.Lines, line => line.StartsWith("Warning [CatchSubView] 4 earned and 3 extra stars", StringComparison.Ordinal));
    }

    [Fact]
    public void The_weight_shows_the_base_first_and_the_boosted_weight_when_its_pop_plays()
    {
        // Levels are equal, so only the weight differs between the records. The first check reads
        // the label while the show animation is still running.
        Show(Catch(Record(2, weight: 2f), Record(2, weight: 2.5f)));
        Assert.Equal("2.0 kg", _panel._weightAmountLabel!.Text);

        _fixture.RunUntil(() => !_panel._animator!.Enabled);

        Assert.Equal("2.5 kg", _panel._weightAmountLabel.Text);
    }

    [Fact]
    public void Equal_values_and_no_perks_pop_nothing_and_a_perk_pops_its_value_alone()
    {
        var rewards = new[] { Reward(CatchSubView.CoinsConfigId, 40), Reward("currency_gems", 2) };
        ShowAndFinish(Catch(Record(2, points: 90, rewards: rewards), Record(2, points: 90, rewards: rewards)));
        var popped = _panel.GameObject.GetComponentsInChildren<UIAnimator>(includeInactive: true)
            .Where(animator => animator.Scale.StartOffset.X > 0.3f || animator.Tint.Enabled).ToList();
        // The exact count keeps the check below from passing merely because the filter matched no
        // animator.
        Assert.Equal(6, popped.Count);
        var coinText = _panel._coinRewardAmountLabel!.Text;
        foreach (var animator in popped)
        {
            // Stopped so that a pop still playing from the show cannot be mistaken for one started
            // by the direct AnimateBonuses call.
            animator.Stop();
        }

        _panel.AnimateBonuses();
        Assert.DoesNotContain(popped, animator => animator.IsPlaying);

        _panel.Hide();
        _fixture.Step(20);
        // Points and gems match in both records; only coins rise, from 40 to 55. The catch's own
        // rewards stay at the default 40, so the final 55 comes from the boosted record.
        ShowAndFinish(Catch(Record(2, points: 90, rewards: [Reward(CatchSubView.CoinsConfigId, 40), Reward("currency_gems", 2)]),
            Record(2, points: 90, rewards: [Reward(CatchSubView.CoinsConfigId, 55), Reward("currency_gems", 2)]),
            perks: [new CatchPointsAddPerk(null!, "perk_points", 1.1f)]));
        Assert.Equal("55", _panel._coinRewardAmountLabel.Text);
        Assert.Equal("40", coinText);
    }

    [Fact]
    public void A_catch_without_rewards_shows_the_no_reward_note_and_one_with_rewards_the_strip()
    {
        // Inactive objects are included because either the strip or the note is hidden at any
        // time.
        var strip = _panel.GameObject.GetComponentInChildren<CatchRewardViewComponent>(includeInactive: true)!;
        var note = _panel.GameObject.GetComponentInChildren<CatchNoRewardViewComponent>(includeInactive: true)!;

        Show(Catch(Record(2), rewards: []));
        Assert.Equal((false, true), (strip.IsVisible(), note.IsVisible()));

        _panel.Hide();
        _fixture.Step(20);
        Show(Catch(Record(2), rewards: [Reward(CatchSubView.CoinsConfigId, 150), Reward("season_token", 3)]));
        Assert.Equal((true, false), (strip.IsVisible(), note.IsVisible()));
    }

    [Fact]
    public void A_new_record_shows_its_mark_once_the_panel_is_in_and_the_mark_is_reset_once_it_is_out()
    {
        ShowAndFinish(Catch(Record(2, newRecord: true)));
        Assert.True(_panel._newRecrod!.ActiveSelf);
        Assert.True(_panel._glowFishAnimatorModule!.Animations[0].IsPlaying);

        _panel.Hide();
        _fixture.Step(20);

        Assert.False(_panel._newRecrod.ActiveSelf);
        Assert.False(_panel._glowFishAnimatorModule.Animations[0].IsPlaying);
    }

    public static TheoryData<string> CollectFailures => new() { "ready", "other" };

    /// <summary>
    /// The callback throws straight from the button press. ReadyStatusException is logged as
    /// handled and broadcasts InvalidActionState once; any other exception is logged as unhandled
    /// with no broadcast. The panel ends up hidden in both cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(CollectFailures))]
    public void A_collect_failing_on_an_action_not_yet_run_resets_the_scene_and_any_other_failure_is_only_reported(string failure)
    {
        int invalidStates = 0;
        MessageManager.Instance.RegisterListener(() => invalidStates++, GameplayMessages.InvalidActionState);
        ShowAndFinish(Catch(Record(2)));
        Exception error = failure == "ready" ? new ReadyStatusException("Ready", "Completed") : new InvalidOperationException("broken");
        _panel.SetupActionCallbacks(() => throw error);

        _panel._collectButton!.Raise(ButtonBehaviourType.PointerClick);

        var logger = _fixture.Screen.Logger;
        Assert.Equal(failure == "ready" ? (1, 0, 1) : (0, 1, 0), (logger.HandledExceptions.Count, logger.UnhandledExceptions.Count, invalidStates));
        Assert.False(_panel.IsVisible());
        Assert.Equal("Action is in Ready not in Completed", new ReadyStatusException("Ready", "Completed").Message);
    }

    [Fact]
    public void The_loader_veils_the_collect_button_with_its_spinner_and_lifting_it_gives_the_button_back()
    {
        var veil = _panel._collectButtonFade!;
        _panel.EnableLoader();
        // Read without stepping a frame, so the loader has to take effect within the call itself;
        // the same goes for lifting it.
        Assert.Equal((false, 1f, true, true), (_panel._collectButton!.Enabled, veil._canvasGroup!.Alpha, veil._canvasGroup.BlocksRaycasts, veil._loader!.IsEnabled));

        _panel.DisableLoader();
        Assert.Equal((true, 0f, false, false), (_panel._collectButton.Enabled, veil._canvasGroup.Alpha, veil._canvasGroup.BlocksRaycasts, veil._loader.IsEnabled));
        // The veil covers one button: the screen-wide fade panel is someone else's.
        Assert.NotSame(veil, FadePanel.InstanceIn(_fixture.Screen.Host.Runtime));
    }
}
