/*
 * Builds the general-purpose widgets in a headless scene and checks what they display and when
 * their buttons act. LaidOutWidgets turns a layout into a constructed, localized and initialized
 * view under one canvas, and most tests get their widget from its Add method. The plain button
 * test assembles its component by hand on a WidgetFixture instead. Each test class owns its
 * fixture and disposes it. Tests that touch process-wide state, namely the sprite loader and the
 * message bus, reset it or use an isolated one.
 */
using InGameMessages;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using UI.MVVM;
using UI.MVVM.GeneralPurpose;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Ui.Components;

/// <summary>The widgets built from their layouts, in a scene, with the build's translations.</summary>
internal sealed class LaidOutWidgets : IDisposable
{
    /// <summary>
    /// The property initializer has already created Fixture when this body runs. The art is
    /// registered here because Add builds layouts from the same content.
    /// </summary>
    public LaidOutWidgets()
    {
        Tidecall.Client.Art.ArtContent.Register(Fixture.Runtime.Content);
        Canvas = UIObject.Create<Canvas>("Canvas");
        Fixture.Add(Canvas);
    }

    public WidgetFixture Fixture { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>
    /// Order matters: the view and its nested views get their clock and translations first, then
    /// the view joins the canvas, and initialization comes last, when everything it may read is in
    /// place.
    /// </summary>
    public TView Add<TView>(ViewLayout<TView> layout) where TView : ViewComponent, new()
    {
        var view = layout.Build(Fixture.Runtime.Content);
        view.Construct(new SettableClock(), Fixture.Localization);
        // Inactive children are included, since a widget can start with parts switched off that a
        // test shows later.
        foreach (var nested in view.GameObject.GetComponentsInChildren<ViewComponent>(includeInactive: true))
        {
            nested.Construct(new SettableClock(), Fixture.Localization);
            // A text below several nested views is assigned more than once, each time with the
            // same manager.
            foreach (var localized in nested.GameObject.GetComponentsInChildren<Kavel.Localization.Runtime.LocalizedText>(includeInactive: true))
            {
                localized.Manager = Fixture.Localization;
            }
        }
        view.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        view.InitializeViewComponent();
        return view;
    }

    public void Dispose() => Fixture.Dispose();
}

public sealed class ToggleButtonViewComponentTests : IDisposable
{
    private readonly LaidOutWidgets _widgets = new();

    public void Dispose() => _widgets.Dispose();

    /// <summary>
    /// Describes a graphic as, for example, "shown active". Colours are compared in the order
    /// active, inactive, neutral, so if two of them were equal the earlier name would win; any
    /// other colour is printed as it is.
    /// </summary>
    private static string Look(ToggleButtonViewComponent toggle, Graphic graphic) =>
        (graphic.Enabled ? "shown " : "hidden ") + (graphic.Color == toggle._activeColor ? "active"
            : graphic.Color == toggle._inactiveColor ? "inactive" : graphic.Color == toggle._backgroundColor ? "neutral" : graphic.Color.ToString());

    /// <summary>
    /// With one text, the two sides keep their colours and only their visibility swaps. With both
    /// texts, the labels stay shown: the current value's label takes the inactive colour and the
    /// other the neutral one. The backgrounds then either change colour together (active when on,
    /// neutral when off) or, without the off background, swap visibility while both stay active.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "shown active", "shown active", "hidden inactive", "hidden inactive")]
    [InlineData(false, false, false, "hidden active", "hidden active", "shown inactive", "shown inactive")]
    [InlineData(true, true, true, "shown inactive", "shown active", "shown neutral", "shown active")]
    [InlineData(true, true, false, "shown neutral", "shown neutral", "shown inactive", "shown neutral")]
    [InlineData(true, false, true, "shown inactive", "shown active", "shown neutral", "hidden active")]
    [InlineData(true, false, false, "shown neutral", "hidden active", "shown inactive", "shown active")]
    public void Each_mode_shows_the_state_by_switching_sides_or_colours(bool bothTexts, bool offBackground, bool on,
        string onLabel, string onBackground, string offLabel, string offBackgroundLook)
    {
        var toggle = _widgets.Add(new ToggleButtonLayout(bothTexts, offBackground));

        toggle.ToggleButton(on);

        Assert.Equal((onLabel, onBackground, offLabel, offBackgroundLook),
            (Look(toggle, toggle._onValueLabel!), Look(toggle, toggle._onValueBackground!), Look(toggle, toggle._offValueLabel!),
                Look(toggle, toggle._offValueBackground!)));
        Assert.Equal(on, toggle.On);
    }

    [Fact]
    public void The_switch_keeps_its_state_until_the_screen_sets_it_from_its_button()
    {
        var toggle = _widgets.Add(new ToggleButtonLayout());
        var clicks = 0;
        // The listener, not the widget, decides the new state: the first click makes the count 1,
        // which is odd, so the switch goes on.
        toggle.AddBehaviour(ButtonBehaviourType.PointerClick).Event.AddListener(() => toggle.ToggleButton(++clicks % 2 == 1));
        toggle.SetDescriptionTranslationKey("Music");
        // The key for off comes first and the key for on second.
        toggle.SetOnOffTranslationKeys("Off", "On");

        toggle._button!.Raise(ButtonBehaviourType.PointerClick);

        Assert.True(toggle.On);
        Assert.Equal(("Music", "On", "Off"), (toggle._descriptionLabel!.Text, toggle._onValueLabel!.Text, toggle._offValueLabel!.Text));
    }
}

public sealed class LurePackInfoViewComponentTests : IDisposable
{
    private readonly LaidOutWidgets _widgets = new();

    public void Dispose() => _widgets.Dispose();

    /// <summary>
    /// The order is legendary, epic, rare, which is how the expected arrays below have to be read.
    /// </summary>
    private static bool[] ActiveRows(LurePackInfoViewComponent bubble) =>
        [bubble._guaranteedLegendary!.GameObject.ActiveSelf, bubble._guaranteedEpic!.GameObject.ActiveSelf, bubble._guaranteedRare!.GameObject.ActiveSelf];

    [Fact]
    public void A_pack_without_guaranteed_lures_shows_its_cards_and_no_rows()
    {
        var bubble = _widgets.Add(new LurePackInfoLayout());

        // The first number is the card total. With no guaranteed lures the heading is emptied too,
        // not just the rows.
        bubble.SetGuaranteedLures(new LurePackInfoData(10, 0, 0, 0));

        Assert.Equal(("10", ""), (bubble._totalCardsAmount!.Text, bubble._guaranteedLabel!.Text));
        Assert.Equal([false, false, false], ActiveRows(bubble));
    }

    [Fact]
    public void Two_guaranteed_epic_lures_show_the_epic_row_in_its_gradient_and_a_later_fill_keeps_it()
    {
        var bubble = _widgets.Add(new LurePackInfoLayout());

        // The third number is the epic count, so 2 becomes "x2" in the epic row; the second
        // number, used further down, is the rare count.
        bubble.SetGuaranteedLures(new LurePackInfoData(6, 0, 2, 0));

        var epic = bubble._guaranteedEpic!;
        Assert.Equal(("Minimum guaranteed", "Epic", "x2"), (bubble._guaranteedLabel!.Text, epic._rarityNameLabel!.Text, epic._lureAmountlabel!.Text));
        Assert.Equal(epic._rarityColorData!.GetLurePackGradientColor(FishRarity.Epic)!.Keys, epic._rarityGradient!.Gradient.Keys);
        Assert.Equal([false, true, false], ActiveRows(bubble));
        // This fill has one rare and no epic lure, yet the epic row stays: a fill switches rows on
        // and leaves those already showing as they are.
        bubble.SetGuaranteedLures(new LurePackInfoData(6, 1, 0, 0));
        Assert.Equal([false, true, true], ActiveRows(bubble));
    }

    [Fact]
    public void Once_shown_the_bubble_closes_at_the_first_touch_anywhere()
    {
        var bubble = _widgets.Add(new LurePackInfoLayout());
        var host = _widgets.Fixture.Host;
        host.Step(1);
        bubble.InstantShow();
        host.Step(1);

        host.PointerDown(new System.Numerics.Vector2(5f, 5f));
        host.Step(1);

        Assert.False(bubble.IsVisible());
        // The touch is released and a frame passes before the bubble is shown again. It must then
        // stay open for two frames, which proves that an earlier touch is not remembered and
        // applied to a later show.
        host.PointerUp(new System.Numerics.Vector2(5f, 5f));
        host.Step(1);
        bubble.InstantShow();
        host.Step(2);
        Assert.True(bubble.IsVisible(), "A touch before the bubble was shown closed it.");
    }
}

/// <summary>
/// SpriteLoader's content loader is static, so these tests share a collection with the loader's own
/// tests; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(nameof(SpriteLoaderTests))]
public sealed class PowerUpPackInfoViewComponentTests : IDisposable
{
    private readonly LaidOutWidgets _widgets = new();

    public void Dispose() => _widgets.Dispose();

    /// <summary>
    /// A fixed name key and icon key make the row's text predictable: the name key translates to
    /// "Lucky Lure".
    /// </summary>
    private sealed class NamedPowerUp : VirtualItemPowerUp
    {
        public override string? LocalizationKey => "PowerUp_LuckyLure_Name";

        public override string ContentKey => "icon_power_up";
    }

    /// <summary>
    /// Creates items power0, power1 and so on with amounts 1, 2 and so on. Waiting for each
    /// creation makes sure the item is stored before a reference to it is used.
    /// </summary>
    private static List<VirtualItemReference> References(int count)
    {
        var repository = new InMemoryRepository<VirtualItemBase>();
        var references = new List<VirtualItemReference>();
        for (int i = 0; i < count; i++)
        {
            repository.CreateAsync(new NamedPowerUp { Id = "power" + i }).AsTask().Wait();
            references.Add(new VirtualItemReference(repository, i + 1, "power" + i));
        }
        return references;
    }

    [Fact]
    public void A_pack_with_more_power_ups_than_rows_fails_after_filling_the_earlier_rows()
    {
        var bubble = _widgets.Add(new PowerUpPackInfoLayout(rows: 2));

        // The third item has no row. The first two rows are filled by then and stay filled, so
        // there is no count check up front. ThrowsAny also accepts exception types derived from
        // the named one.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => bubble.SetPowerUpsInfoElements(References(3)));

        Assert.Equal(["x1", "x2"], bubble._powerUpSingleElements!.Select(row => row._powerUpAmount!.Text));
        Assert.Equal("Lucky Lure", bubble._powerUpSingleElements![1]._powerUpName!.Text);
    }

    [Fact]
    public async Task A_row_loads_its_icon_at_the_smallest_size_and_a_missing_one_leaves_the_image_enabled()
    {
        var bubble = _widgets.Add(new PowerUpPackInfoLayout(rows: 1));
        var row = bubble._powerUpSingleElements![0];
        // Switched off beforehand, so that finding it enabled later shows that loading the icon
        // turned it on.
        row._powerUpIcon!.Enabled = false;
        SpriteLoader.ResetForTests();
        // Only the key with the "_XS" suffix succeeds, so the sprite can appear only if the row
        // adds that suffix to "icon_power_up" itself. Other keys give a failed task.
        SpriteLoader.ContentLoader = key => key == "icon_power_up_XS"
            ? Task.FromResult(new Sprite(key, new(48f), default))
            : Task.FromException<Sprite>(new Tidecall.Engine.Content.ContentNotFoundException(key));
        try
        {
            await row.SetIconAsync("icon_power_up");
            Assert.Equal(("icon_power_up_XS", true), (row._powerUpIcon!.Sprite?.Key, row._powerUpIcon.Enabled));

            // The failed load does not reach the caller: the earlier sprite is cleared to null and
            // the image stays enabled.
            await row.SetIconAsync("icon_missing");
            Assert.Equal(((Sprite?)null, true), (row._powerUpIcon.Sprite, row._powerUpIcon.Enabled));
        }
        finally
        {
            // The reset sits in finally so that a failed assertion cannot leave this loader behind
            // for other tests.
            SpriteLoader.ResetForTests();
        }
    }
}

public sealed class InternetErrorViewComponentTests : IDisposable
{
    private readonly LaidOutWidgets _widgets = new();

    public void Dispose() => _widgets.Dispose();

    [Fact]
    public void Ok_announces_the_timed_out_request_then_hides_then_runs_the_callback()
    {
        // The isolated bus lasts until the end of the test, so the listener registered below is
        // not left on the shared one.
        using var bus = MessageManager.UseIsolatedBus();
        var popup = _widgets.Add(new InternetErrorLayout());
        popup.InstantShow();
        // Each entry records whether the popup was visible at that moment, so one comparison
        // covers both the order of the two calls and the hide between them.
        var journal = new List<string>();
        MessageManager.Instance.RegisterListener(() => journal.Add("RequestTimedOut visible=" + popup.IsVisible()), GameplayMessages.RequestTimedOut);
        popup.SetupActionCallback(() => journal.Add("callback visible=" + popup.IsVisible()));

        popup._okButton!.Raise(ButtonBehaviourType.PointerClick);

        Assert.Equal(["RequestTimedOut visible=True", "callback visible=False"], journal);
    }

    [Fact]
    public void The_splash_screens_popup_is_the_same_widget_under_its_own_name()
    {
        // The full name is needed because two classes in different namespaces share this short
        // name.
        var splash = new UI.MVVM.HomeScreen.ViewComponents.InternetErrorViewComponent.InternetErrorViewComponent();

        Assert.IsAssignableFrom<InternetErrorViewComponent>(splash);
        Assert.IsAssignableFrom<IInternetErrorViewComponent>(splash);
    }
}

public sealed class ButtonViewComponentTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// A small concrete type for the generic base; the test uses only the click handling and never
    /// passes data.
    /// </summary>
    private sealed class CountrySelector : ButtonViewComponent<string>
    {
        public string? Shown { get; private set; }

        public override void SetData(string data) => Shown = data;
    }

    [Fact]
    public void A_click_runs_the_click_action_and_does_nothing_without_one()
    {
        var obj = UIObject.Create("Selector");
        obj.AddComponent<UIContainer>();
        var selector = obj.AddComponent<CountrySelector>();
        // The button is assigned before InitializeViewComponent, so that it is there when the
        // component sets itself up.
        selector._uiButton = obj.AddComponent<UIButton>();
        _fixture.Add(selector);
        selector.InitializeViewComponent();

        // This click has no action to run and must not throw. The final count of 1 also shows that
        // it is not kept and replayed once an action is set.
        selector._uiButton.Raise(ButtonBehaviourType.PointerClick);
        int clicks = 0;
        selector.SetClickAction(() => clicks++);
        selector._uiButton.Raise(ButtonBehaviourType.PointerClick);

        Assert.Equal(1, clicks);
    }
}
