/*
 * Checks that the settings page shows what is stored and changes it only through the stored
 * records. Each view test opens a Page, which seeds the graphics records, registers the two view
 * models, places the view and runs it until it is ready. Tests then press switches through Press,
 * or write to the store directly, and compare the records with what the view shows.
 * RecordingGraphics stands in for the graphics service and keeps the names of the presets it was
 * told to apply.
 */
using Configs.Region;
using Kavel.Actions;
using Player;
using Tidecall.Client.App;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime.DeviceStore;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

/// <summary>
/// Shares a collection with the other tests that use the scene singletons, since xUnit does not run
/// tests of one collection in parallel.
/// </summary>
[Collection(Tidecall.Client.Tests.Screens.Gameplay.SceneSingletonsCollection.Name)]
public sealed class PlayerCardSettingsTabSubViewTests
{
    private sealed class RecordingGraphics : IGraphicsControllerService
    {
        /// <summary>
        /// Names in order of application, repeats included, so a test can see that storing the same
        /// preset twice applies it twice.
        /// </summary>
        public List<string> Applied { get; } = [];

        public Task UpdateShadersForSceneAsync(string sceneName, string selectedGraphic) => Task.CompletedTask;

        public Task UpdateShadersOfSubregionAsync(GraphicsConfiguration graphicsConfiguration, MapSelectionData mapSelectedData) => Task.CompletedTask;

        /// <summary>
        /// No test here should start a benchmark; if one does, the exception makes it show.
        /// </summary>
        public Task<GraphicsConfiguration> ExecuteGraphicsBenchmarkAsync(MapSelectionData mapSelectedData) => throw new NotSupportedException();

        public Task SetGraphicQualityAsync(GraphicsConfiguration graphicsConfig, MapSelectionData mapSelectedData)
        {
            Applied.Add(graphicsConfig.GraphicConfigName);
            return Task.CompletedTask;
        }
    }

    private sealed class Page : IDisposable
    {
        /// <summary>
        /// The order matters: the records are stored before the models are built, the models before
        /// the view is placed, and the callbacks are set before the view is shown.
        /// </summary>
        public Page(string country = "DE", string language = "EN")
        {
            Fixture = new PlayerCardFixture(country, language);
            var store = Fixture.Store;
            var settings = store.Of<GraphicsSettings>();
            // The fixture's store already holds exactly one settings record, so it is updated
            // rather than created.
            var record = settings.Get(_ => true).Single();
            record.CurrentConfig = Ultra;
            settings.UpdateAsync(record).AsTask().Wait();
            store.Of<GraphicsConfiguration>().CreateAsync(new[] { Ultra, Low }).AsTask().Wait();
            Model = Fixture.Model(new PlayerCardSettingsSubViewModel(store.Factory, Fixture.Users, Graphics, new ToggleUseImperialSystemAction(store.Factory)));
            // The model is registered with the fixture but not kept, since tests reach the sound
            // switches through the view.
            Fixture.Model(new PlayerCardSoundSettingsSubViewModel(store.Factory, new ToggleAmbientSoundAction(store.Factory),
                new ToggleSoundEffectsAction(store.Factory), new ToggleVibrationAction(store.Factory, Fixture.Screen.Host.Runtime.Haptics)));
            View = Fixture.Place(new PlayerCardSettingsTabLayout());
            View.SetActionCallbacks(() => Requests.Add("language"), () => Requests.Add("graphics"));
            Fixture.InFrame(View.Show);
            // Lets the page finish its start-up frames, so tests find it filled.
            Fixture.Step(20);
        }

        public static readonly GraphicsConfiguration Ultra = new("ultra", "Ultra", "Graphics_Ultra", 1f, 60, 60, 3f, 0);
        public static readonly GraphicsConfiguration Low = new("low", "Low", "Graphics_Low", 0.6f, 60, 30, 3f, 3);

        public PlayerCardFixture Fixture { get; }

        public RecordingGraphics Graphics { get; } = new();

        public PlayerCardSettingsSubViewModel Model { get; }

        public PlayerCardSettingsTabSubView View { get; }

        /// <summary>
        /// Filled by the two callbacks with the name of the selector that was pressed.
        /// </summary>
        public List<string> Requests { get; } = [];

        /// <summary>
        /// Inactive children are included, so the part is found even if it is hidden; Single fails
        /// if there is more than one.
        /// </summary>
        public PlayerCardSettingsSoundButtonSubView Sound => View.GameObject.GetComponentsInChildren<PlayerCardSettingsSoundButtonSubView>(includeInactive: true).Single();

        /// <summary>
        /// The task is passed as a function because the click replaces it. Reading it beforehand
        /// would wait for an older toggle and check the records too early.
        /// </summary>
        public void Press(ToggleButtonViewComponent toggle, Func<Task> last)
        {
            Fixture.InFrame(() => toggle._button!.Raise(ButtonBehaviourType.PointerClick));
            Fixture.Await(last);
        }

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// An unknown country falls on the metric side, together with every country other than US.
    /// </summary>
    [Theory]
    [InlineData("US", true)]
    [InlineData("DE", false)]
    [InlineData("Unknown", false)]
    public void A_fresh_player_from_the_us_measures_in_imperial_units_and_every_other_in_metric(string country, bool imperial)
    {
        using var page = new Page(country);

        Assert.Equal(imperial, page.View._useImperialSystemToggle!.On);
    }

    [Fact]
    public void The_switches_start_on_and_change_only_through_the_stored_records()
    {
        using var page = new Page();
        // By position: 0 is the sound effects, 1 the ambient sound and 2 the vibration, as the
        // record below confirms.
        var toggles = page.Sound._toggleButtons;
        Assert.All(toggles, toggle => Assert.True(toggle.On));

        page.Press(toggles[0], () => page.Sound.LastToggle);
        page.Press(toggles[2], () => page.Sound.LastToggle);
        page.Press(page.View._useImperialSystemToggle!, () => page.View.LastUnitToggle);

        var audio = page.Fixture.Store.Of<AudioSettings>().Get(_ => true).Single();
        Assert.Equal((false, true, false), (audio.CategoryStatus!["Sound"], audio.CategoryStatus["Ambient"], audio.VibrationOn));
        Assert.Equal([false, true, false], toggles.Select(toggle => toggle.On));
        // The vibration switch reaches the device's haptics as well as the stored record.
        Assert.False(page.Fixture.Screen.Host.Runtime.Haptics.Enabled);
        // The page opens for a player from DE and so in metric, which is why one press turns the
        // imperial switch on.
        Assert.True(page.View._useImperialSystemToggle!.On);

        // A switch shows what is stored, whoever stored it.
        audio.CategoryStatus["Ambient"] = false;
        // Written past the view and its actions. The ambient switch was not pressed before, so its
        // change can only come from the record.
        page.Fixture.InFrame(() => page.Fixture.Store.Of<AudioSettings>().UpdateAsync(audio).AsTask().Wait());
        Assert.False(toggles[1].On);
    }

    [Theory]
    [InlineData("DE", "Deutsch")]
    [InlineData("EN", "English")]
    [InlineData("en", "English")]
    // The match is exact: a lower-case code is no language of its own and falls back to English.
    [InlineData("de", "English")]
    [InlineData("XX", "English")]
    public void The_language_button_shows_the_accounts_language_or_english(string code, string shown)
    {
        using var page = new Page(language: code);

        Assert.Equal(shown, page.View._languageSelector!._label!.Text);
    }

    [Fact]
    public void The_graphics_button_shows_the_stored_preset_and_every_stored_change_is_applied_at_once()
    {
        using var page = new Page();
        // Compares the localization key and not the text, so the result does not depend on a
        // translation.
        var label = page.View._graphicsSelector!._label!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!;
        Assert.Equal("Graphics_Ultra", label.LocalizationKey);
        // Showing the page displays the stored preset but does not apply it.
        Assert.Empty(page.Graphics.Applied);

        var action = new UpdateGraphicsSettingsAction(page.Fixture.Store.Factory);
        // The same preset is stored twice on purpose: the second write changes no value, yet
        // Applied must hold two entries.
        page.Fixture.InFrame(() => action.ExecuteAsync("Low").Wait());
        page.Fixture.InFrame(() => action.ExecuteAsync("Low").Wait());
        // The presets are applied by a task the model starts itself, so that task is awaited
        // before Applied is read.
        page.Fixture.Await(() => page.Model.LastGraphicsApplication);

        Assert.Equal("Graphics_Low", label.LocalizationKey);
        Assert.Equal(["Low", "Low"], page.Graphics.Applied);

        page.Fixture.InFrame(() => page.View._languageSelector!._uiButton!.Raise(ButtonBehaviourType.PointerClick));
        page.Fixture.InFrame(() => page.View._graphicsSelector!._uiButton!.Raise(ButtonBehaviourType.PointerClick));
        Assert.Equal(["language", "graphics"], page.Requests);
    }

    [Fact]
    public void The_graphics_button_refuses_no_preset_with_its_argument_error()
    {
        // Built without a label or a game object, so the null check has to come before the
        // selector touches either.
        var selector = new PlayerCardSettingsGraphicsConfigSelector();

        var error = Assert.Throws<ArgumentNullException>(() => selector.SetData(null!));

        Assert.Equal("data", error.ParamName);
        // .NET appends the parameter name to the message of an argument exception, so only the
        // start is compared.
        Assert.StartsWith("Data cannot be null", error.Message);
    }
}
