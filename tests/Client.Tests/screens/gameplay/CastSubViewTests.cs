/*
 * Tests the casual cast panel by raising pointer events on its buttons and reading back labels,
 * bus messages, sounds and power-up service calls. The constructor stores the play mode and three
 * owned power-ups before it opens the panel, then shows it and runs the scene briefly, so a test
 * starts from a settled panel with powerupsteadyhands equipped. Two clocks matter here:
 * _parts.Clock decides how long a button was held, while _parts.Run moves the scene on. Tests that
 * change the inventory do it through Add and expect the open panel to follow.
 */
using InGameMessages;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime.Inventory;

namespace Tidecall.Client.Tests.Screens.Gameplay;

/// <summary>
/// xUnit builds a new instance for each case, so the constructor and Dispose frame every one with
/// its own fixture. The shared collection keeps these tests from running in parallel with others
/// that touch the same scene singletons.
/// </summary>
[Collection(SceneSingletonsCollection.Name)]
public sealed class CastSubViewTests : IDisposable
{
    private readonly GameplayPartsFixture _parts = new("powerupsteadyhands");
    private readonly CasualCastSubView _panel;

    public CastSubViewTests()
    {
        _parts.Records.PlayMode();
        _parts.Store.Put<InventoryItemBase>(
            _parts.Records.PowerUp("powerupspeedreel", 3),
            _parts.Records.PowerUp("powerupsteadyhands", 2),
            _parts.Records.PowerUp("powerupluckycatch", 1));
        // A readonly field can't be assigned inside a lambda, so the panel passes through a local.
        // This relies on Open running the callback before it returns.
        CasualCastSubView? panel = null;
        _parts.Open((ui, host) => panel = ui.Place(new CastPanelLayout(), host));
        _panel = panel!;
        _panel.Show();
        _parts.Run(0.1f);
    }

    public void Dispose() => _parts.Dispose();

    private UIButton CastButton => _panel.GameObject.GetComponentInChildren<CastButtonViewComponent>()!._castButton!;

    /// <summary>
    /// Single throws when no button, or more than one, carries the id, so a layout mistake fails
    /// here and not in a later assertion.
    /// </summary>
    private PowerUpButtonViewComponent Button(string id) => _panel.PowerUpButtons.Single(button => button.PowerUpType == id);

    /// <summary>
    /// Blocks until the record is created. Callers read the button straight afterwards without
    /// running a frame, so the panel must have reacted by then.
    /// </summary>
    private void Add(InventoryItemPowerUp powerUp) =>
        _parts.Store.Of<InventoryItemBase>().CreateAsync(powerUp).AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// The duration is the hold divided by 0.3 s and capped at 1: 0.15 / 0.3 gives 0.5, while 0.8 s
    /// still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.15, 0.5)]
    [InlineData(0.3, 1.0)]
    [InlineData(0.8, 1.0)]
    [InlineData(0.0, 0.0)]
    public void The_hold_time_on_the_real_clock_sets_the_cast_duration(double heldSeconds, double duration)
    {
        using var bus = new BusRecorder(UIMessageNames.Cast);
        // Slow motion in the scene must not stretch the hold.
        _parts.Host.Runtime.Time.TimeScale = 0.25f;
        CastButton.Raise(ButtonBehaviourType.PointerDown);
        _parts.Clock.Advance(TimeSpan.FromSeconds(heldSeconds));
        CastButton.Raise(ButtonBehaviourType.PointerUp);
        CastButton.Raise(ButtonBehaviourType.PointerClick);

        // The order counts: the release sends the duration first, then the click sends the cast
        // that uses it.
        Assert.Equal([$"CastDuration {duration:0.###}", UIMessageNames.Cast], bus.Heard);
    }

    [Fact]
    public void A_release_off_the_button_sends_the_duration_but_does_not_cast()
    {
        using var bus = new BusRecorder(UIMessageNames.Cast);
        CastButton.Raise(ButtonBehaviourType.PointerDown);
        // 0.06 s of the 0.3 s for a full hold gives 0.2. No click follows, so the cast message
        // must be missing.
        _parts.Clock.Advance(TimeSpan.FromSeconds(0.06));
        CastButton.Raise(ButtonBehaviourType.PointerUp);

        Assert.Equal(["CastDuration 0.2"], bus.Heard);
    }

    [Fact]
    public void A_cast_plays_one_click_and_blocks_all_input_for_one_second()
    {
        _parts.InFrame(() => CastButton.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal(["ButtonClick"], _parts.Audio.Played);
        Assert.True(_parts.Singletons.Blocker.IsUIBlockerOn);
        _parts.Run(0.9f);
        Assert.True(_parts.Singletons.Blocker.IsUIBlockerOn);
        // Brings the total to 1.1 s, just past the one-second block that still held at 0.9 s.
        _parts.Run(0.2f);
        Assert.False(_parts.Singletons.Blocker.IsUIBlockerOn);
    }

    [Fact]
    public void The_panel_shows_the_owned_amounts_and_the_equipped_look()
    {
        Assert.Equal(["x3", "x2", "x1", "x0"], _panel.PowerUpButtons.Select(button => button._powerUpAmountText!.Text));
        // Only the second button is selected, because its id is the one given to the fixture.
        Assert.Equal([false, true, false, false], _panel.PowerUpButtons.Select(button => button.IsSelected));
        Assert.Equal([true, true, true, false], _panel.PowerUpButtons.Select(button => button.IsUsable));
        Assert.Equal(_panel.PowerUpButtons.Select(button => button.IsSelected), _panel.PowerUpButtons.Select(button => button._powerUpOutlineImage!.Enabled));
    }

    [Fact]
    public void A_power_up_that_runs_out_is_disabled_unequipped_and_deactivated_in_the_service()
    {
        // A second record of the same type under its own id. The label must go from x2 to x0, so
        // the new amount replaces the old one; a sum would still read x2.
        Add(_parts.Records.PowerUp("powerupsteadyhands", 0, id: "inventory_steady_2"));
        var button = Button("powerupsteadyhands");

        Assert.Equal("x0", button._powerUpAmountText!.Text);
        Assert.False(button.IsUsable);
        Assert.False(button.IsSelected);
        Assert.False(button._powerUpOutlineImage!.Enabled);
        Assert.Contains("deactivate powerupsteadyhands", _parts.PowerUps.Calls);
        Assert.Empty(_parts.PowerUps.GetActivePowerUps());
    }

    [Fact]
    public void An_amount_of_twelve_reads_x12_and_stays_usable()
    {
        Add(_parts.Records.PowerUp("powerupweight", 12));
        var button = Button("powerupweight");

        Assert.Equal("x12", button._powerUpAmountText!.Text);
        Assert.True(button.IsUsable);
    }

    [Fact]
    public void A_tap_unequips_an_equipped_power_up_and_the_next_tap_equips_it_again()
    {
        var button = Button("powerupsteadyhands");

        button._powerUpButton!.Raise(ButtonBehaviourType.PointerClick);
        _parts.Run(0.05f);
        Assert.False(button.IsSelected);
        Assert.False(button._powerUpOutlineImage!.Enabled);

        button._powerUpButton.Raise(ButtonBehaviourType.PointerClick);
        _parts.Run(0.05f);
        Assert.True(button.IsSelected);
        Assert.True(button._powerUpOutlineImage.Enabled);
        Assert.Equal(["deactivate powerupsteadyhands", "activate powerupsteadyhands"], _parts.PowerUps.Calls);
        Assert.Equal(["ButtonClick", "ButtonClick"], _parts.Audio.Played);
    }

    [Fact]
    public void Equipping_a_power_up_the_player_does_not_own_fails_with_its_text()
    {
        // GetAwaiter().GetResult() rethrows the exception itself, where Wait or Result would wrap
        // it in an AggregateException and miss the exact type that Throws demands.
        var failure = Assert.Throws<ArgumentException>(() =>
            _panel.Model.EquipPowerUpAsync("powerupweight").GetAwaiter().GetResult());
        Assert.Equal("No PowerUps of type powerupweight in players inventory!", failure.Message);
    }

    [Fact]
    public void An_equipped_id_that_no_button_carries_changes_no_button()
    {
        // The new list also drops powerupsteadyhands, so the button selected at the start has to
        // lose its selection too.
        _panel.Model.EquippedPowerUpIds.SetPropertyValue(["powerup_unknown"]);

        Assert.All(_panel.PowerUpButtons, button => Assert.False(button.IsSelected));
    }

    [Fact]
    public void Hiding_the_casual_panel_leaves_its_buttons_shown()
    {
        _panel.InstantHide();

        Assert.True(_panel.GameObject.GetComponentInChildren<CastButtonViewComponent>()!.IsVisible());
        Assert.All(_panel.PowerUpButtons, button => Assert.True(button.IsVisible()));
    }
}
