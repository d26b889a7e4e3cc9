/*
 * Exercises the small overlay widgets of the fishing screen: captions, banners, the lost fish
 * panel, the catch strip and note, the map and duel buttons, and a canvas effect. The constructor
 * places the widgets in one scene opened by GameplayPartsFixture. A test then hands a widget its
 * data or callback, shows or clicks it, and lets time pass with _parts.Run where an animation or
 * delay is involved. Results are read from the widget's own fields and from the sounds recorded in
 * _parts.Audio.
 */
using ParticleHelper;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.HomeScreen.ViewComponents;

namespace Tidecall.Client.Tests.Screens.Gameplay;

/// <summary>
/// xUnit does not run classes of the same collection side by side. These tests need that, because
/// they act on static objects such as TouchDetector and ParticleManager.Instance.
/// </summary>
[Collection(SceneSingletonsCollection.Name)]
public sealed class OverlayTextsTests : IDisposable
{
    private readonly GameplayPartsFixture _parts = new();
    private AnimatedTextViewComponent _caption = null!;
    private HookAnimationTextViewComponent _banner = null!;
    private FailViewComponent _lostFish = null!;
    private CatchRewardViewComponent _strip = null!;
    private CatchNoRewardViewComponent _note = null!;
    private MapButtonViewComponent _map = null!;
    private DuelButtonViewComponent _duel = null!;

    public OverlayTextsTests()
    {
        _parts.Open((ui, host) =>
        {
            _caption = ui.Place(new CaptionLayout(), host);
            _banner = ui.Place(new HookBannerLayout(), host);
            _lostFish = ui.Place(new LostFishLayout(), host);
            _strip = ui.Place(new CatchRewardLayout(), host);
            _note = ui.Place(new CatchNoRewardLayout(), host);
            // The map and duel widgets are put together by hand here and not by a layout, so the
            // fields their code reads must be filled in one by one.
            _map = ui.Widget<MapButtonViewComponent>("Map", host, startVisibility: VisibilityState.Visible);
            _map._mapButton = ui.Button("Button", _map, "ui_button");
            _map._mapNotification = ui.Image("Dot", _map, "ui_panel");
            _duel = ui.Widget<DuelButtonViewComponent>("Duel", host, startVisibility: VisibilityState.Visible);
            _duel._duelButton = ui.Button("Button", _duel, "ui_button");
            // The picture that is greyed out is the button's own image, not a separate one.
            _duel._duelButtonImage = _duel._duelButton.GetComponent<Image>();
        });
    }

    public void Dispose() => _parts.Dispose();

    [Theory]
    [InlineData("Perch", "Perch", null)]
    [InlineData("Great\ncatch!", "Great", "catch!")]
    [InlineData("One\ntwo\nthree", "One", "two\nthree")]
    public void The_caption_splits_at_its_first_line_break(string text, string first, string? second)
    {
        _caption.Setup(text, "NewFish");

        Assert.Equal(first, _caption._animationTextFirstLine!.Text);
        Assert.Equal(second != null, _caption._secondLine!.ActiveSelf);
        if (second != null)
        {
            Assert.Equal(second, _caption._animationTextSecondLine!.Text);
        }
    }

    [Fact]
    public void The_caption_runs_at_normal_speed_in_slow_motion_and_hides_itself()
    {
        _parts.Host.Runtime.Time.TimeScale = 0.25f;
        _caption.Setup("Awesome!", "NewFish");
        _caption.Show();
        _parts.Run(0.1f);

        // At a time scale of 0.25 the animator has to run at 1 / 0.25 = 4 to look as fast as
        // usual.
        Assert.Equal(4f, _caption._animator!.Speed, 3);
        Assert.Equal(["NewFish"], _parts.Audio.Played);
        // Half a second beyond the caption's length leaves room for it to hide. By then the speed
        // must be back at 1, or the next caption could start too fast.
        _parts.Run(CaptionLayout.Seconds + 0.5f);
        Assert.False(_caption.IsVisible());
        Assert.Equal(1f, _caption._animator.Speed);
        Assert.False(_caption.IsKeepingSpeed);
    }

    [Fact]
    public void A_paused_scene_leaves_the_caption_speed_alone()
    {
        _caption.Setup("Awesome!", "NewFish");
        _caption.Show();
        _parts.Host.Runtime.Time.TimeScale = 0f;
        _parts.Run(0.1f);

        // Dividing by a time scale of 0 would give an infinite speed, so the caption must keep the
        // 1 it had.
        Assert.True(float.IsFinite(_caption._animator!.Speed));
        Assert.Equal(1f, _caption._animator.Speed);
    }

    [Fact]
    public void A_caption_without_text_is_not_shown()
    {
        _caption.Setup("", "NewFish");
        _caption.Show();

        Assert.False(_caption.IsVisible());
        // The sound belongs to showing, so an empty caption must be silent as well as invisible.
        Assert.Empty(_parts.Audio.Played);
    }

    [Theory]
    [InlineData("Big_Hook", 108, 3)]
    [InlineData("Lucky_Hook", 72, 2)]
    public void The_banner_is_set_up_scaled_and_bursts_its_sparks(string key, int fontSize, int scale)
    {
        _banner.Setup(key, "NewFish", fontSize, scale);
        _banner.Show();
        // Far enough in for the sparks to have burst, and not yet at the end of the banner.
        _parts.Run(0.4f);

        Assert.Equal(fontSize, _banner._text!.FontSize);
        Assert.Equal(new System.Numerics.Vector3(scale), _banner._uiParticleRect!.LocalScale);
        Assert.Equal(["NewFish"], _parts.Audio.Played);
        Assert.True(_banner._particles!.ParticleCount > 0, "The banner threw no sparks.");
        _parts.Run(HookBannerLayout.Seconds);
        Assert.False(_banner.IsVisible());
        // The sparks' object is switched off with the banner and does not stay active beneath it.
        Assert.False(_banner._particles.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_lost_fish_button_clicks_then_ends_and_its_tension_animation_runs_while_shown()
    {
        var clicks = 0;
        _lostFish.Show();
        _parts.Run(0.5f);
        // The first click comes before a callback is set: it plays the click sound but has nothing
        // to call. Two clicks are therefore heard and one is counted.
        _lostFish._closeScreenButton!.Raise(ButtonBehaviourType.PointerClick);
        _lostFish.SetActionCallbacks(() => clicks++);
        _lostFish._closeScreenButton.Raise(ButtonBehaviourType.PointerClick);

        Assert.Equal(1, clicks);
        Assert.Equal(["FailScreen", "ButtonClick", "ButtonClick"], _parts.Audio.Played);
        Assert.True(_lostFish._tensionBarAnimator!.GetBool(FailViewComponent.TensionBarParameter));
        _lostFish.Hide();
        // The animator parameter is read after the hide has had time to finish.
        _parts.Run(0.5f);
        Assert.False(_lostFish._tensionBarAnimator.GetBool(FailViewComponent.TensionBarParameter));
    }

    [Fact]
    public void The_strip_shows_coins_and_tokens_sized_to_their_texts()
    {
        // Each reward is routed by its id: 150 coins go to one half of the strip and 3 tokens to
        // the other.
        _strip.SetData(_parts.Records.Catch(rewards: [(150, "currency_coins"), (3, "seasonpasstoken")]));

        Assert.Equal("150", _strip._coinRewardAmountLabel!.Text);
        Assert.Equal("3", _strip._seasonPassTokenAmountLabel!.Text);
        Assert.Equal(_strip._coinRewardAmountLabel.PreferredWidth, _strip._coinRewardAmountRect!.Width, 2);
        Assert.Equal(_strip._seasonPassTokenAmountLabel.PreferredWidth, _strip._seasonPassTokenRewardAmountRect!.Width, 2);
        // Guards against a fixed width: "150" needs more room than "3".
        Assert.True(_strip._coinRewardAmountRect.Width > _strip._seasonPassTokenRewardAmountRect.Width);
    }

    [Fact]
    public void The_coin_half_shows_the_coins_beside_gems_and_a_missing_reward_hides_its_half()
    {
        // The gems come first in the list, so a strip that took the first reward would show 40 and
        // not 150.
        _strip.SetData(_parts.Records.Catch(rewards: [(40, "currency_gems"), (150, "currency_coins")]));

        Assert.Equal("150", _strip._coinRewardAmountLabel!.Text);
        Assert.True(_strip._coinRewardAmountRect!.Parent!.GameObject.ActiveSelf);
        // The whole half is switched off through the parent of the amount, so no icon is left
        // without a number.
        Assert.False(_strip._seasonPassTokenRewardAmountRect!.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_tips_open_from_the_info_button_and_close_at_the_next_touch()
    {
        // The tips start hidden, so the search has to include inactive objects.
        var tips = _note.GameObject.GetComponentInChildren<TipsViewComponent>(includeInactive: true)!;
        _note.Show();
        // A touch while the tips are closed must not open them.
        TouchDetector.Raise(true);
        Assert.False(tips.IsVisible());

        _note._tipsInfoButton!.Raise(ButtonBehaviourType.PointerClick);
        Assert.True(tips.IsVisible());
        // Raising false leaves the tips open; only true closes them. Otherwise letting go after
        // pressing the info button could close what it had just opened.
        TouchDetector.Raise(false);
        Assert.True(tips.IsVisible());
        TouchDetector.Raise(true);
        Assert.False(tips.IsVisible());

        // Hidden, the note no longer follows touches.
        _note._tipsInfoButton.Raise(ButtonBehaviourType.PointerClick);
        _note.Hide();
        TouchDetector.Raise(true);
        // Still visible here means that the touch went unheard after Hide.
        Assert.True(tips.IsVisible());
    }

    [Fact]
    public void The_map_button_blocks_input_for_a_tenth_of_a_second()
    {
        // The click is raised inside a frame, and the blocker is checked before any further time
        // runs.
        _parts.InFrame(() => _map._mapButton!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal(["ButtonClick"], _parts.Audio.Played);
        Assert.True(_parts.Singletons.Blocker.IsUIBlockerOn);
        // 0.15 seconds is just past the tenth of a second for which input is blocked.
        _parts.Run(0.15f);
        Assert.False(_parts.Singletons.Blocker.IsUIBlockerOn);
    }

    [Fact]
    public void The_duel_button_ignores_clicks_without_a_callback_and_greys_out_when_disabled()
    {
        var clicks = 0;
        // No callback is set yet, so this click must neither throw nor be counted later.
        _duel._duelButton!.Raise(ButtonBehaviourType.PointerClick);
        _duel.SetupActionCallbacks(() => clicks++);
        _duel._duelButton.Raise(ButtonBehaviourType.PointerClick);
        _duel.SetEnabledState(false);

        Assert.Equal(1, clicks);
        Assert.False(_duel._duelButton.Interactable);
        Assert.Equal(UIMaterials.Greyscale, _duel._duelButtonImage!.Material);
        _duel.SetEnabledState(true);
        // Enabling takes the greyscale material off again, which leaves none set.
        Assert.Null(_duel._duelButtonImage.Material);
    }

    [Fact]
    public void A_canvas_effect_is_made_under_its_canvas_parent_plays_and_removes_itself()
    {
        var place = UIObject.Create("Place", _parts.Singletons.Canvas.Transform).GetRectTransform();
        _parts.Host.Step();
        _parts.Host.Runtime.RunOnMainThread(() =>
        {
            ParticleManager.Instance.InstantiateAndParentParticleEffect(UIEffectModels.CoinKey, new System.Numerics.Vector3(5f, 6f, 0f), place, true);
            return Task.CompletedTask;
        });
        _parts.Run(0.1f);

        var effect = place.GameObject.GetComponentInChildren<UIParticleSystem>()!;
        // The position given is local to the parent, and the scale must stay at one under the
        // canvas.
        Assert.Equal(new System.Numerics.Vector3(5f, 6f, 0f), effect.Transform.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, effect.Transform.LocalScale);
        Assert.True(effect.ParticleCount > 0);
        Assert.Equal([UIEffectModels.CoinKey], SceneSingletons.EffectsUnder(place.GameObject));
        // Long enough for the coin effect to play out, after which it must have removed its own
        // object.
        _parts.Run(2f);
        Assert.Empty(SceneSingletons.EffectsUnder(place.GameObject));
    }
}
