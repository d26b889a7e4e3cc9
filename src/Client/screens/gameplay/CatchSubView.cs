/*
 * Fills and animates the panel of a landed catch. The view model's CurrentCatch arrives in
 * OnCurrentCatchDataChange, which writes the labels, picks the reward strip or the note and works
 * out the star counts. ShowView then starts the show animation, whose events call the public
 * methods for the burst, the stars, the bonus pops and the coin bursts; these read the state
 * stored from the catch, so the data has to come first. OnShowEnded and OnHideEnded turn the
 * new-record mark on and off. A collect click hides the panel and then runs the callback given by
 * the owner.
 */
using System.Globalization;
using System.Numerics;
using Helpers.Audio;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using ParticleHelper;
using TidecallClient.Data.Common;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.Interfaces.ViewComponents;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The catch panel as its fishing screen drives it: the collect callback and the loader over the collect button.</summary>
public interface ICatchSubView : ISubView
{
    /// <summary>
    /// Replaces the earlier callback. It runs after the panel has begun to hide, and without one a
    /// click just hides the panel.
    /// </summary>
    void SetupActionCallbacks(Action onCollectClicked);

    /// <summary>
    /// Locks the collect button until DisableLoader is called, so the two calls belong in pairs.
    /// </summary>
    void EnableLoader();

    void DisableLoader();
}

/// <summary>
/// The panel of a landed catch: name and rarity, points, weight and length, a star per level and bonus stars for
/// the levels the boosted catch gained, the new-record mark, the rewards and the collect button. Its show
/// animation "ShowCatchView" calls the rarity burst, the stars, the bonus pops, the reward bursts and the
/// animator's switch-off at its own moments.
/// </summary>
public class CatchSubView : SubView<CatchSubViewModel>, ICatchSubView
{
    public const string ShowAnimationState = "ShowCatchView";

    /// <summary>The coin reward of a catch, the one its coin pop shows.</summary>
    public const string CoinsConfigId = "currency_coins";

    private const string _commonParticleName = "UIParticle-FX_RarityImpact_Common";
    private const string _rareParticleName = "UIParticle-FX_RarityImpact_Rare";
    private const string _epicParticleName = "UIParticle-FX_RarityImpact_Epic";
    private const string _legendaryParticleName = "UIParticle-FX_RarityImpact_Legendary";
    private const string _coinParticleEffect = "UIParticle-FX_CoinImpact";
    private const string _starParticleEffect = "UIParticle-FX_StarImpact";
    private const string _extraStarParticleEffect = "UIParticle-FX_StarImpact_Green";

    /// <summary>Seconds between two stars' bursts.</summary>
    internal const float StarInterval = 0.1f;

    [Authored]
    internal UIButton? _collectButton;

    /// <summary>
    /// One module per star, from left to right. Animator 0 of a module is the earned star and
    /// animator 1 the bonus star. The length of this list is the highest number of stars the panel
    /// can show.
    /// </summary>
    [Authored]
    internal List<UIAnimatorModule> _starAnimators = [];

    [Authored]
    internal TextLabel? _fishNameLabel;

    [Authored]
    internal TextLabel? _pointsLabel;

    [Authored]
    internal TextLabel? _weightAmountLabel;

    [Authored]
    internal TextLabel? _rarityLabel;

    [Authored]
    internal TextLabel? _lengthColorLabel;

    /// <summary>
    /// The same label as the one in the reward strip, so the strip's SetData writes the text that
    /// the coin pop later replaces.
    /// </summary>
    [Authored]
    internal TextLabel? _coinRewardAmountLabel;

    [Authored]
    internal UIAnimatorModule? _glowFishAnimatorModule;

    [Authored]
    internal GameObject? _newRecrod;

    [Authored]
    internal RectTransform? _rarityParticleParent;

    [Authored]
    internal List<RectTransform> _rewardsParticleParent = [];

    [Authored]
    internal GradientEffect? _uiRarityGradient;

    [Authored]
    internal RarityColorData? _rarityColorData;

    /// <summary>The blocking veil with its spinner over the collect button while the attempt is being ended.</summary>
    [Authored]
    internal FadePanel? _collectButtonFade;

    [Authored]
    internal Animator? _animator;

    private ICatchRewardViewComponent? _catchRewardViewComponent;
    private ICatchNoRewardViewComponent? _catchNoRewardViewComponent;
    private ITipsViewComponent? _tipsViewComponent;
    /// <summary>
    /// The animators are null when their label carries none of that kind; Pop checks for this.
    /// </summary>
    private UIAnimator? _weightUiAnimator;
    private UIAnimator? _weightColorAnimator;
    private UIAnimator? _pointsUiAnimator;
    private UIAnimator? _pointsColorAnimator;
    private UIAnimator? _coinsUiAnimator;
    private UIAnimator? _coinsColorAnimator;

    /// <summary>
    /// The last catch that had a base catch. It is null until one arrives, and the animation events
    /// that read it then return early.
    /// </summary>
    private CurrentCatch? _currentCatch;
    /// <summary>
    /// Earned and bonus stars after ClampStars: together they never exceed the number of star
    /// modules, which lets PlayStarsAnimation index the list without checks.
    /// </summary>
    private int _nrOfStars;
    private int _extraStars;
    private bool _newRecordFish;
    /// <summary>
    /// Positions of the next earned and the next bonus star. They are fields because the delayed
    /// calls take no argument and so cannot be told which star is theirs.
    /// </summary>
    private int _particleIndex;
    private int _particleExtraIndex;
    private bool _useImperialSystem;
    private Action? _onCollectClicked;

    protected override bool SendShowAndHideAnalyticEvents => true;

    public virtual void SetupActionCallbacks(Action onCollectClicked) => _onCollectClicked = onCollectClicked;

    public virtual void EnableLoader()
    {
        _collectButton!.Enabled = false;
        _collectButtonFade!.InstantShowFadePanel();
    }

    public virtual void DisableLoader()
    {
        _collectButton!.Enabled = true;
        _collectButtonFade!.InstantHideFadePanel();
    }

    protected override void Initialize()
    {
        _catchRewardViewComponent = GetViewComponent<ICatchRewardViewComponent>();
        _catchNoRewardViewComponent = GetViewComponent<ICatchNoRewardViewComponent>();
        // The tips are optional here: without them the field is null and OnHideEnded skips them.
        _tipsViewComponent = GetViewComponents<ITipsViewComponent>().FirstOrDefault();
        _collectButton!.OnClickBehaviour.Event.AddListener(OnCollectButtonClicked);
        (_weightUiAnimator, _weightColorAnimator) = AnimatorsOf(_weightAmountLabel!);
        (_pointsUiAnimator, _pointsColorAnimator) = AnimatorsOf(_pointsLabel!);
        (_coinsUiAnimator, _coinsColorAnimator) = AnimatorsOf(_coinRewardAmountLabel!);
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.CurrentCatch.BindTo(OnCurrentCatchDataChange);
        ViewModel.UseImperialSystem.BindTo(OnUseImperialSystemChanged);
    }

    protected override void SetupActionCallbacks()
    {
    }

    protected override void ShowView()
    {
        // The animator is disabled after each run by TurnOffAnimator or OnHideEnded, so it is
        // enabled again here, and the state is played from time 0 to pass all its events once
        // more.
        _animator!.Enabled = true;
        _animator.Play(ShowAnimationState, 0, 0f);
        // Hides both the earned and the bonus star of each slot, so stars from the previous catch
        // do not stand there until PlayStarsAnimation runs.
        foreach (var star in _starAnimators)
        {
            star.SetToStart(0);
            star.SetToStart(1);
        }
    }

    protected override void HideView()
    {
    }

    protected override void OnShowEnded()
    {
        // The active check keeps a glow that is already running from being started again.
        if (_newRecordFish && !_newRecrod!.ActiveSelf)
        {
            _newRecrod.SetActive(true);
            _glowFishAnimatorModule!.PlayForward(0);
        }
    }

    protected override void OnHideEnded()
    {
        foreach (var star in _starAnimators)
        {
            star.SetToStart(0);
        }
        // Closes tips left open, so they are not still there at the next show.
        _tipsViewComponent?.InstantHide();
        _animator!.Enabled = false;
        if (_newRecrod!.ActiveSelf)
        {
            // The glow is put back to its start pose before the ribbon is switched off, so the
            // next record begins from the same pose.
            _glowFishAnimatorModule!.SetToStart(0);
            _newRecrod.SetActive(false);
        }
    }

    /// <summary>Animation event: the burst of the catch's rarity and the win sound.</summary>
    public void PlayRarityParticle()
    {
        if (_currentCatch == null)
        {
            return;
        }
        // Walks a copy of the children, since destroying them may change the collection during the
        // loop. Clearing first keeps bursts of earlier catches from piling up.
        foreach (var child in _rarityParticleParent!.Children.ToList())
        {
            child.GameObject.Destroy();
        }
        var effect = _currentCatch.CaughtFish.Rarity switch
        {
            FishRarity.Common => _commonParticleName,
            FishRarity.Rare => _rareParticleName,
            FishRarity.Epic => _epicParticleName,
            FishRarity.Legendary => _legendaryParticleName,
            _ => null,
        };
        // A rarity outside the four gets no burst, but the win sound still plays.
        if (effect != null)
        {
            ParticleManager.Instance.InstantiateAndParentParticleEffect(effect, Vector3.Zero, _rarityParticleParent, true);
        }
        AudioManager.Play("CatchWin", 0.5f, 0f);
    }

    /// <summary>Animation event: the earned stars one after another, then the bonus stars in the same rhythm.</summary>
    public void PlayStarsAnimation()
    {
        _particleIndex = 0;
        // Star i fires after i tenths of a second, and the bonus loop carries on with the same i.
        // With 2 earned and 2 bonus stars the earned ones fire at 0 and 0.1 seconds and the bonus
        // ones at 0.2 and 0.3.
        for (int i = 0; i < _nrOfStars; i++)
        {
            _starAnimators[i].SetToStart(0);
            Invoke(SetStarParticle, i * StarInterval);
        }
        // Bonus stars begin in the slot right after the last earned one.
        _particleExtraIndex = _nrOfStars;
        for (int i = _nrOfStars; i < _nrOfStars + _extraStars; i++)
        {
            _starAnimators[i].SetToStart(1);
            Invoke(SetExtraStarParticle, i * StarInterval);
        }
        // Hides the earned star in each slot from the first bonus slot on, so a bonus slot shows
        // just its green star and the rest stay dim.
        for (int i = _nrOfStars; i < _starAnimators.Count; i++)
        {
            _starAnimators[i].SetToStart(0);
        }
    }

    /// <summary>
    /// Handles one star per call and moves the counter on, so it relies on being called exactly as
    /// often as PlayStarsAnimation scheduled it.
    /// </summary>
    public void SetStarParticle()
    {
        var star = _starAnimators[_particleIndex];
        star.PlayForward(0);
        AudioManager.Play("StarsSound");
        ParticleManager.Instance.InstantiateAndParentParticleEffect(_starParticleEffect, Vector3.Zero, star.Transform, true);
        _particleIndex++;
    }

    public void SetExtraStarParticle()
    {
        var star = _starAnimators[_particleExtraIndex];
        star.PlayForward(1);
        AudioManager.Play("StarsSound");
        ParticleManager.Instance.InstantiateAndParentParticleEffect(_extraStarParticleEffect, Vector3.Zero, star.Transform, true);
        _particleExtraIndex++;
    }

    /// <summary>Animation event: the coins, weight and points the perks and boosts raised pop to their boosted values.</summary>
    public void AnimateBonuses()
    {
        // Without a base catch there is nothing to compare the boosted values with.
        if (_currentCatch?.BaseCatch is not { } baseCatch)
        {
            return;
        }
        var boosted = _currentCatch.BoostedCatch;
        var perks = _currentCatch.AppliedPerks;
        int coinPerks = perks.Count(perk => perk is CatchCoinsAddPerk);
        int weightPerks = perks.Count(perk => perk is CatchWeightPerk);
        int pointsPerks = perks.Count(perk => perk is CatchPointsAddPerk);

        var baseCoins = CoinsOf(baseCatch);
        var boostedCoins = boosted == null ? null : CoinsOf(boosted);
        // Pops when the boosted coins exceed the base coins, such as 100 against 150, which shows
        // "150", or when a coin perk was applied even if the amount stayed the same. With no coins
        // on either side the text passed on is null and the label keeps its own.
        if ((baseCoins != null && boostedCoins != null && baseCoins.Amount < boostedCoins.Amount) || coinPerks > 0)
        {
            Pop(_coinRewardAmountLabel!, _coinsUiAnimator, _coinsColorAnimator,
                (boostedCoins ?? baseCoins)?.Amount.ToString(CultureInfo.InvariantCulture));
        }
        // Without a boosted catch the base weight is compared with itself, so just a weight perk
        // can start the pop. The points below follow the same rule.
        var boostedWeight = (boosted ?? baseCatch).Weight;
        if (baseCatch.Weight < boostedWeight || weightPerks > 0)
        {
            Pop(_weightAmountLabel!, _weightUiAnimator, _weightColorAnimator, WeightText(boostedWeight));
        }
        if (baseCatch.Points < (boosted ?? baseCatch).Points || pointsPerks > 0)
        {
            Pop(_pointsLabel!, _pointsUiAnimator, _pointsColorAnimator, _currentCatch.Points.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Animation event: a coin burst at every reward place that is on display.</summary>
    public void PlayRewardsParticles()
    {
        foreach (var place in _rewardsParticleParent)
        {
            // The reward strip deactivates the half whose reward is missing, and the whole strip
            // may be hidden, so the check covers the parents too. Each visible place plays its own
            // sound.
            if (!place.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            AudioManager.Play("CoinsSound");
            ParticleManager.Instance.InstantiateAndParentParticleEffect(_coinParticleEffect, Vector3.Zero, place, true);
        }
    }

    /// <summary>Animation event: the show animation is over.</summary>
    public void TurnOffAnimator() => _animator!.Enabled = false;

    /// <summary>
    /// Stores the choice and rewrites nothing: LengthText and WeightText read it when they build a
    /// text, so it applies to texts written after the change.
    /// </summary>
    private void OnUseImperialSystemChanged(bool useImperialSystem) => _useImperialSystem = useImperialSystem;

    private void OnCurrentCatchDataChange(CurrentCatch? currentCatch)
    {
        // A null catch, or one without a base catch, leaves the labels and the stored state as
        // they were.
        if (currentCatch?.BaseCatch is not { } baseCatch)
        {
            return;
        }
        // Clears what an interrupted pop may have left behind, so a new catch does not begin
        // swollen or tinted.
        foreach (var label in new[] { _weightAmountLabel!, _pointsLabel!, _coinRewardAmountLabel! })
        {
            label.Color = Color.White;
            label.Transform.LocalScale = Vector3.One;
        }
        _currentCatch = currentCatch;
        var fish = currentCatch.CaughtFish;
        _fishNameLabel.SetLocalizationKey(fish.LocalizationKey ?? fish.Id);
        _pointsLabel!.Text = currentCatch.Points.ToString(CultureInfo.InvariantCulture);
        _lengthColorLabel!.Text = LengthText(currentCatch.Length);
        // Shows the base weight first, so that AnimateBonuses can later raise it to the boosted
        // one.
        _weightAmountLabel!.Text = WeightText(baseCatch.Weight);
        _rarityLabel.SetLocalizationKey(RarityKey(fish.Rarity));

        if (currentCatch.Rewards.Count > 0)
        {
            _catchRewardViewComponent!.SetData(currentCatch);
            _catchRewardViewComponent.InstantShow();
            _catchNoRewardViewComponent!.InstantHide();
        }
        else
        {
            _catchRewardViewComponent!.InstantHide();
            _catchNoRewardViewComponent!.InstantShow();
        }

        var boostedLevel = (currentCatch.BoostedCatch ?? baseCatch).Level;
        // Base level 2 and boosted level 4 give 2 earned and 2 bonus stars. A boosted level below
        // the base one, such as 2 against 3, gives 2 earned and no bonus stars.
        _nrOfStars = Math.Min(boostedLevel, baseCatch.Level);
        _extraStars = Math.Max(0, boostedLevel - baseCatch.Level);
        ClampStars();

        var gradient = _rarityColorData!.GetGradientColor(fish.Rarity);
        // With no gradient for the rarity the effect is switched off, so the band does not keep
        // the colours of the previous catch.
        _uiRarityGradient!.Enabled = gradient != null;
        if (gradient != null)
        {
            _uiRarityGradient.Gradient = gradient;
        }
        _newRecordFish = currentCatch.NewRecord;
    }

    // A catch above the layout's stars shows them all, earned ones first; the backend may raise fish levels
    // beyond what the panel was drawn for.
    private void ClampStars()
    {
        var count = _starAnimators.Count;
        if (_nrOfStars + _extraStars <= count)
        {
            return;
        }
        Logger.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "[CatchSubView] {0} earned and {1} extra stars do not fit the {2} stars of the panel; {2} are shown.", _nrOfStars, _extraStars, count));
        // Earned stars are cut first and the bonus stars get the room left. On a panel of 5, 4
        // earned and 3 bonus stars become 4 and 1, while 6 earned ones become 5 and leave no room
        // for a bonus star.
        _nrOfStars = Math.Min(_nrOfStars, count);
        _extraStars = count - _nrOfStars < _extraStars ? count - _nrOfStars : _extraStars;
    }

    private void OnCollectButtonClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        // The panel hides before the callback runs, so it goes away even when the callback is
        // missing or throws.
        Hide();
        if (_onCollectClicked == null)
        {
            return;
        }
        // Errors thrown by the callback end here and do not reach the button's event. A
        // ReadyStatusException is passed to the view model as an invalid state; all others are
        // just logged.
        try
        {
            _onCollectClicked();
        }
        catch (ReadyStatusException error)
        {
            Logger.LogHandledException(error);
            ViewModel.HandleCollectActionInvalidState();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    /// <summary>
    /// Throws for a rarity outside the four, unlike PlayRarityParticle, which lets it pass; a new
    /// rarity therefore needs a key here before a catch can be shown.
    /// </summary>
    internal static string RarityKey(FishRarity rarity) => rarity switch
    {
        FishRarity.Common => "Rarity_Common",
        FishRarity.Rare => "Rarity_Rare",
        FishRarity.Epic => "Rarity_Epic",
        FishRarity.Legendary => "Rarity_Legendary",
        _ => throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "Can't find localization key for {0}", rarity)),
    };

    /// <summary>
    /// The input is in centimetres and is converted for display alone. One decimal and a point are
    /// used in every culture, so 12.34 reads "12.3 cm".
    /// </summary>
    private string LengthText(float centimetres) => _useImperialSystem
        ? MeasurementUtility.ConvertCmToInch(centimetres).ToString("0.0", CultureInfo.InvariantCulture) + " in"
        : centimetres.ToString("0.0", CultureInfo.InvariantCulture) + " cm";

    private string WeightText(float kilograms) => _useImperialSystem
        ? MeasurementUtility.ConvertKgToLbs(kilograms).ToString("0.0", CultureInfo.InvariantCulture) + " lbs"
        : kilograms.ToString("0.0", CultureInfo.InvariantCulture) + " kg";

    /// <summary>
    /// Gives the first coin reward of the record, or null when it has no reward list or no coins in
    /// it; the id has to match exactly, including case.
    /// </summary>
    private static VirtualItemReference? CoinsOf(UserCatchRecord record) =>
        record.CatchRewards?.FirstOrDefault(reward => string.Equals(reward.Config.Id, CoinsConfigId, StringComparison.Ordinal));

    private static void Pop(TextLabel label, UIAnimator? movement, UIAnimator? colour, string? text)
    {
        // A label lacking either animator is left as it stands, its text included.
        if (movement == null || colour == null)
        {
            return;
        }
        if (text != null)
        {
            label.Text = text;
        }
        movement.Play();
        colour.Play();
    }

    /// <summary>The label's movement animator and its colour animator (the one with the tint channel).</summary>
    private static (UIAnimator? Movement, UIAnimator? Colour) AnimatorsOf(TextLabel label)
    {
        // The two are told apart by the tint channel and not by their order on the label, so that
        // channel has to be set before Initialize runs.
        var animators = label.GameObject.GetComponents<UIAnimator>().ToList();
        return (animators.FirstOrDefault(animator => !animator.Tint.Enabled), animators.FirstOrDefault(animator => animator.Tint.Enabled));
    }
}
