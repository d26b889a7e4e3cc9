/*
 * Runs a draw from the button press to the player's choice. OnDrawButtonClick asks the view model
 * for new perks, starts the reels and hides the buttons; each reel reports its stop to
 * CheckIfSpinningCompleted, and the third report opens the choice. Keeping the current group is
 * handled locally, while taking the new one goes through the backend first. The view steers, and
 * the two panel components below own their movement and fades and report back through the
 * callbacks set in SetupActionCallbacks. Parts of the sequence continue from animation events, so
 * the timings of the layout's animators belong to this flow.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using BackendAPI.Domain.Logging;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using SharedContracts.Exceptions;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Tidecall.Client.Screens.Locations.Licences;

/// <summary>
/// The draw-licence screen: three reels (the slot's fish, the coins bonus, the points bonus) and the draw
/// button, free for the first draw of a slot without a perk group. A draw spins the reels; once all three have
/// stopped the new group is shown and, unless the draw was free, the current one beside it, each with its
/// button; the draw and back buttons come back once the player has kept or taken a group.
/// </summary>
public class DrawLicenseView : View<DrawLicenseViewModel>, IDrawLicenseView
{
    /// <summary>
    /// These names are shared with the layout that builds the animator. SlotStopState is the
    /// looping state played while the reels run, and PlayBool keeps it there.
    /// </summary>
    internal const string PlayBool = "Play", SlotStopState = "SlotAnimationStop";
    internal const string DrawKey = "Draw", FreeDrawKey = "FreeDraw", InsufficientGemsKey = "Insufficient_Gems";
    internal const string DrawFailedKey = "DrawLicense_Failed", TakeFailedKey = "DrawLicense_TakeFailed";

    [Authored] internal GameObject? _backButtonParent;
    [Authored] internal UIButton? _backButton, _drawButton;
    [Authored] internal TextLabel? _slotPriceTextField, _drawText;
    [Authored] internal GameObject? _gemIcon;
    [Authored] internal LicenseSlotPerkName? _perkNameSlot;
    [Authored] internal LicenseSlotPerkStat? _perkInfoCoinsSlot, _perkInfoPointsSlot;
    [Authored] internal FadeOverlay? _fadeOverlay;
    [Authored] internal Loader? _loader;
    [Authored] internal Animator? _slotAnimator;

    private IDrawLicenseCurrentPerkViewComponent? _currentPerkViewComponent;
    private IDrawLicenseNewPerkViewComponent? _newPerkViewComponent;
    private IInsufficientFundsViewComponent? _insufficientFundsViewComponent;
    /// <summary>
    /// Reels that have stopped in the running draw: 1 or 2 while others still turn, and back to 0
    /// at the third.
    /// </summary>
    internal int _currentNumOfFinishedSlots;
    private const int _maxNumberOfFinishedSlots = 3;
    /// <summary>
    /// The last price received. It is kept during a free draw too, so the price can appear as soon
    /// as that draw is over.
    /// </summary>
    internal int _spinPriceInfo;
    /// <summary>
    /// True when the slot has no coins bonus yet. It decides whether the price is shown and whether
    /// the current panel appears beside the new one; the end of a draw clears it.
    /// </summary>
    internal bool _freeSpin;
    /// <summary>
    /// The group received last, be it the slot's own or a newly drawn one. After a draw it is the
    /// new group, which the current panel is given once that group is taken.
    /// </summary>
    internal PerkSlotData? _currentLicensePerkGroup;

    protected override bool SendShowAndHideAnalyticEvents => true;

    internal IDrawLicenseCurrentPerkViewComponent CurrentPanel => _currentPerkViewComponent!;

    internal IDrawLicenseNewPerkViewComponent NewPanel => _newPerkViewComponent!;

    public void SetLicencePerkGroupData(PerkSlotData perkSlotData) => ViewModel.ChangeCurrentLicencePerkGroup(perkSlotData);

    /// <summary>
    /// Runs once the layout has filled the fields. The three reels share one handler, because only
    /// the number of stops matters, not which reel stopped.
    /// </summary>
    protected override void Initialize()
    {
        _currentPerkViewComponent = GetViewComponent<IDrawLicenseCurrentPerkViewComponent>();
        _newPerkViewComponent = GetViewComponent<IDrawLicenseNewPerkViewComponent>();
        _insufficientFundsViewComponent = GetViewComponent<IInsufficientFundsViewComponent>();
        _backButton!.OnClickBehaviour.Event.AddListener(OnBackButtonClick);
        _drawButton!.OnClickBehaviour.Event.AddListener(() => OnDrawButtonClick().Forget(Logger, "DrawLicenseView.OnDrawButtonClick"));
        _perkNameSlot!.SpinningCompleted += CheckIfSpinningCompleted;
        _perkInfoCoinsSlot!.SpinningCompleted += CheckIfSpinningCompleted;
        _perkInfoPointsSlot!.SpinningCompleted += CheckIfSpinningCompleted;
    }

    protected override void SetupActionCallbacks()
    {
        CurrentPanel.SetupActionCallbacks(OnApplyCurrentPerkGroup);
        // The second callback is raised by the new panel's animation, not by a click, at the
        // moment the current panel should take over.
        NewPanel.SetupActionCallbacks(() => OnChangePerkGroupClick().Forget(Logger, "DrawLicenseView.OnChangePerkGroupClick"), OnFadeOutCurrentGroup);
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.FishItem.BindTo(fish => _perkNameSlot!.SetPerksData(fish));
        ViewModel.PerkInfoCoins.BindTo(values => _perkInfoCoinsSlot!.SetPerksData(ReelTexts(values)));
        ViewModel.PerkInfoPoints.BindTo(values => _perkInfoPointsSlot!.SetPerksData(ReelTexts(values)));
        ViewModel.CurrentLicencePerkGroup.BindTo(OnCurrentPerkGroupChanged);
        ViewModel.NewLicencePerkGroup.BindTo(OnNewPerkGroupChanged);
        ViewModel.SpinPrice.BindTo(OnSpinPriceChanged);
    }

    /// <summary>
    /// Clears the group left from an earlier draw, so the screen opens without a choice to make.
    /// </summary>
    protected override void ShowView() => NewPanel.InstantHide();

    protected override void HideView()
    {
    }

    /// <summary>Animation event of the reel frame: the current group rises to its place beside the new one.</summary>
    public void CurrentPerkGroupMoveUp_Anim() => CurrentPanel.AnimatedMovePosition();

    /// <summary>
    /// A missing bonus keeps its place on the reel: 5, null, 10 becomes "5", "--", "10". A bonus of
    /// 0 counts as a value and reads "0".
    /// </summary>
    private static List<string> ReelTexts(List<int?> values) =>
        values.Select(value => value is { } number ? number.ToString(CultureInfo.InvariantCulture) : "--").ToList();

    private void OnCurrentPerkGroupChanged(PerkSlotData slot)
    {
        // The coins bonus alone tells whether the slot has a group. A value, even 0, means the
        // next draw is paid; null means it is free and there is no current group to show.
        if (slot.coinsInc.HasValue)
        {
            _freeSpin = false;
            ShowPrice(true);
        }
        else
        {
            _freeSpin = true;
            ShowPrice(false);
            CurrentPanel.InstantHide();
        }
        _currentLicensePerkGroup = slot;
        CurrentPanel.SetData(slot);
    }

    /// <summary>
    /// Keeps the group as well as showing it, since the end of the spin and the take both read it
    /// from the field later.
    /// </summary>
    private void OnNewPerkGroupChanged(PerkSlotData slot)
    {
        NewPanel.SetData(slot);
        _currentLicensePerkGroup = slot;
    }

    /// <summary>
    /// Works whichever binding fires first: the price is stored in either case, and the group's
    /// handler calls ShowPrice again once it knows whether the draw is free.
    /// </summary>
    private void OnSpinPriceChanged(int price)
    {
        _spinPriceInfo = price;
        ShowPrice(!_freeSpin);
    }

    /// <summary>The gem and the price with "Draw", or "FreeDraw" alone.</summary>
    private void ShowPrice(bool paid)
    {
        _gemIcon!.SetActive(paid);
        _slotPriceTextField!.GameObject.SetActive(paid);
        // The text is left alone for a free draw, since its label is hidden then.
        if (paid)
        {
            _slotPriceTextField.Text = _spinPriceInfo.ToString(CultureInfo.InvariantCulture);
        }
        _drawText.SetLocalizationKey(paid ? DrawKey : FreeDrawKey);
    }

    private void OnBackButtonClick()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        // The bars are hidden while this screen shows, so they have to be brought back before
        // leaving it.
        TopBarController.InstantShow();
        NavigationView.InstantShow();
        ViewManager.GoBack();
    }

    /// <summary>
    /// The overlay covers the whole request. The reels start and the buttons disappear only after
    /// the answer, so a failed draw leaves the screen ready for another try.
    /// </summary>
    internal async Task OnDrawButtonClick()
    {
        _loader!.EnableLoader();
        _fadeOverlay!.InstantShow();
        NewPanel.InstantHide();
        AudioManager.Play(SoundEffect.ButtonClick);
        try
        {
            await ViewModel.DrawLicencePerksAsync();
            _perkNameSlot!.StartSlot();
            _perkInfoCoinsSlot!.StartSlot();
            _perkInfoPointsSlot!.StartSlot();
            // Both buttons stay away until the player has chosen; OnApplyCurrentPerkGroup or
            // OnFadeOutCurrentGroup brings them back.
            _backButtonParent!.SetActive(false);
            _drawButton!.GameObject.SetActive(false);
            // The animator is off between draws and must be enabled before it can play. The bool
            // follows at once, because the spin state returns to "Idle" while it is false.
            _slotAnimator!.Enabled = true;
            _slotAnimator.Play(SlotStopState, 0, 0f);
            _slotAnimator.SetBool(PlayBool, true);
        }
        catch (InsufficientFundsException error)
        {
            Logger.LogHandledException(error);
            // Shown in the strip under the draw button rather than as a message over the screen.
            _insufficientFundsViewComponent!.SetAndAnimInsufficientFundsText(InsufficientGemsKey);
        }
        catch (TimeoutException error)
        {
            Logger.LogHandledException(error);
        }
        catch (IncompleteLicenceDrawException error)
        {
            Logger.LogHandledException(error);
            ViewManager.ShowLocalizedContextualMessageAsync(DrawFailedKey).Forget(Logger, "DrawLicenseView.ShowLocalizedContextualMessageAsync");
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
        finally
        {
            // Reached after success and after each of the handled failures, so the overlay cannot
            // stay behind and block the screen.
            _fadeOverlay.InstantHide();
            _loader.DisableLoader();
        }
    }

    private void CheckIfSpinningCompleted(object? sender, EventArgs e)
    {
        _currentNumOfFinishedSlots++;
        if (_currentNumOfFinishedSlots != _maxNumberOfFinishedSlots)
        {
            return;
        }
        // Reset before anything else, so the next draw counts from zero.
        _currentNumOfFinishedSlots = 0;
        if (_freeSpin)
        {
            // After a free draw the current panel stays hidden, as there was no group to compare
            // with, but it already receives the new group. The draw button is still hidden too, so
            // its switch to the price is seen only when it returns.
            CurrentPanel.SetData(_currentLicensePerkGroup!);
            _gemIcon!.SetActive(true);
            _slotPriceTextField!.GameObject.SetActive(true);
            _slotPriceTextField.Text = _spinPriceInfo.ToString(CultureInfo.InvariantCulture);
            _drawText.SetLocalizationKey(DrawKey);
        }
        else
        {
            // The current panel still holds the old group here, since a draw fills only the new
            // panel; this is what makes the comparison possible.
            CurrentPanel.InstantShow();
            CurrentPanel.ShowApplyButton();
        }
        NewPanel.InstantShow();
        NewPanel.ShowApplyButton();
        // Cleared last, because the branch above still needs the old value.
        _freeSpin = false;
    }

    /// <summary>
    /// Keeping the old group needs no backend call: the glow ends, the new group fades out and the
    /// buttons return. The panel itself starts moving down after this callback.
    /// </summary>
    private void OnApplyCurrentPerkGroup()
    {
        _slotAnimator!.SetBool(PlayBool, false);
        StartRoutine(FadeInNewGroupLater());
        CurrentPanel.HideApplyButton();
        _backButtonParent!.SetActive(true);
        _drawButton!.GameObject.SetActive(true);
    }

    private IEnumerator FadeInNewGroupLater()
    {
        // The short wait gives the frame animator time to reach "Idle" and put the glow out;
        // disabled at once, it would freeze the glow at its current alpha.
        yield return new WaitForSeconds(0.1f);
        _slotAnimator!.Enabled = false;
        NewPanel.FadeIn();
    }

    /// <summary>
    /// Takes the new group: the backend is asked first, under the overlay; only its answer lets the confirming
    /// animation run. A failure is logged and told in a short message, and both buttons stay for another try.
    /// </summary>
    internal async Task OnChangePerkGroupClick()
    {
        _loader!.EnableLoader();
        _fadeOverlay!.InstantShow();
        try
        {
            await ViewModel.ChangePerkGroupAsync();
        }
        catch (Exception error)
        {
            Logger.LogHandledException(error);
            ViewManager.ShowLocalizedContextualMessageAsync(TakeFailedKey).Forget(Logger, "DrawLicenseView.ShowLocalizedContextualMessageAsync");
            // The finally block still runs on this return, so the overlay goes, but none of the
            // steps that confirm the take are reached.
            return;
        }
        finally
        {
            _fadeOverlay.InstantHide();
            _loader.DisableLoader();
        }
        // Removed only after the backend's answer, so the group cannot be taken a second time
        // during the animation.
        NewPanel.HideApplyButton();
        // The slot now holds the new group, so that is what the current panel shows when it comes back.
        CurrentPanel.SetData(_currentLicensePerkGroup!);
        // Dims the current panel while the new one plays its confirmation; OnFadeOutCurrentGroup
        // reverses this when that animation reaches its handover event.
        CurrentPanel.FadeIn();
        _slotAnimator!.SetBool(PlayBool, false);
        NewPanel.PlayTakenAnimation();
    }

    private void OnFadeOutCurrentGroup()
    {
        _backButtonParent!.SetActive(true);
        _drawButton!.GameObject.SetActive(true);
        // Needed after a free draw, where the current panel has been hidden so far; it must be
        // visible before it can brighten.
        CurrentPanel.InstantShow();
        CurrentPanel.FadeOut();
    }
}

/// <summary>The draw screen's panel of the slot's current perk group.</summary>
public interface IDrawLicenseCurrentPerkViewComponent : IViewComponent
{
    void SetData(PerkSlotData slot);

    void AnimatedMovePosition();

    /// <summary>
    /// Dims the panel and keeps it dim until FadeOut is called.
    /// </summary>
    void FadeIn();

    /// <summary>
    /// Ends the dimming: the panel brightens again and then settles at its resting place.
    /// </summary>
    void FadeOut();

    void ShowApplyButton();

    void SetupActionCallbacks(Action onApply);

    void HideApplyButton();
}

/// <summary>The draw screen's panel of the newly drawn perk group.</summary>
public interface IDrawLicenseNewPerkViewComponent : IViewComponent
{
    void SetData(PerkSlotData slot);

    void ShowApplyButton();

    void HideApplyButton();

    /// <summary>
    /// The second action runs at 70 percent of the taken animation, when the caption has been read
    /// and the panel starts to fade, not at its very end.
    /// </summary>
    void SetupActionCallbacks(Action onApply, Action onTextAnimFinished);

    /// <summary>
    /// Lets the panel fade away and then hides it.
    /// </summary>
    void FadeIn();

    /// <summary>The animation that confirms the new group has been taken: its caption becomes the current bonus.</summary>
    void PlayTakenAnimation();
}

/// <summary>Pieces both group panels fill alike.</summary>
internal static class PerkGroupPanel
{
    /// <summary>"+ " and the bonus, with nothing after it when there is none.</summary>
    public static string Bonus(int? value) => "+ " + (value is { } number ? number.ToString(CultureInfo.InvariantCulture) : string.Empty);

    /// <summary>
    /// Texts and colour are set at once and only the picture is awaited, so the panel can be shown
    /// before its sprite has loaded. The bonus labels must come as coins, then points.
    /// </summary>
    public static async Task FillAsync(PerkSlotData slot, TextLabel fishName, TextLabel[] perksInfo, Image fishIcon, Image fishRarityIcon,
        RarityColorData? rarityColors)
    {
        fishName.SetLocalizationKey(slot.FishNameLocalizationKey);
        fishRarityIcon.Enabled = true;
        perksInfo[0].Text = Bonus(slot.coinsInc);
        perksInfo[1].Text = Bonus(slot.pointsInc);
        // Without a colour table the stripe keeps the colour it has.
        if (rarityColors != null)
        {
            fishRarityIcon.Color = rarityColors.GetSingleColor(slot.FishRarity);
        }
        fishIcon.Sprite = await SpriteLoader.LoadSizedSpriteAsync(slot.FishIconAddressableKey, SpriteSizes.M);
    }
}

/// <summary>The current group's panel: it rises beside the new group after a paid draw and settles back once a group is chosen.</summary>
public class DrawLicenseCurrentPerkViewComponent : ViewComponent, IDrawLicenseCurrentPerkViewComponent
{
    internal const string FadeBool = "Fade";

    [Authored] internal TextLabel? _fishName;
    [Authored] internal TextLabel[] _perksInfo = [];
    [Authored] internal Image? _fishIcon, _fishRarityIcon;
    [Authored] internal UIButton? _aplyButton;
    internal RarityColorData? _rarityColors;
    /// <summary>
    /// Marker nodes of the layout; only their anchored positions are read, so the panel must be
    /// anchored in the same way.
    /// </summary>
    [Authored] internal RectTransform? _animatedPosition, _startPosition;
    /// <summary>
    /// The two speeds differ in kind: the first is in units per second, the second is the growth
    /// per second of a blend factor that ends at 1.
    /// </summary>
    internal float _moveUpSpeed = 1200f, _moveSpeed = 4f;
    [Authored] internal Animator? _currentGroupAnimator;
    private Action? _onApplyButtonClicked;

    public void SetupActionCallbacks(Action onApply) => _onApplyButtonClicked = onApply;

    /// <summary>
    /// Does not wait for the picture. Logged catches a failed load, so the texts set before it stay
    /// in place.
    /// </summary>
    public void SetData(PerkSlotData slot) => Logged(PerkGroupPanel.FillAsync(slot, _fishName!, _perksInfo, _fishIcon!, _fishRarityIcon!, _rarityColors)).Forget(GameObject.Runtime?.Log, "DrawLicenseCurrentPerkViewComponent.FillAsync");

    public void AnimatedMovePosition()
    {
        // Only one routine may write the position at a time. Stopping the others also makes a
        // repeated call harmless: it just heads for the same place again.
        StopAllRoutines();
        StartRoutine(MoveTo(_animatedPosition!, _moveUpSpeed));
    }

    public void FadeIn()
    {
        // Stops a rise that is still running; the panel stays where it is until the animation
        // event puts it at rest.
        StopAllRoutines();
        _currentGroupAnimator!.SetBool(FadeBool, true);
    }

    public void FadeOut() => _currentGroupAnimator!.SetBool(FadeBool, false);

    public void ShowApplyButton() => _aplyButton!.GameObject.SetActive(true);

    public void HideApplyButton() => _aplyButton!.GameObject.SetActive(false);

    /// <summary>Animation event: the panel is back at its resting place.</summary>
    public void BackToStartPositionAnimEvent()
    {
        // Set directly, so the panel ends at rest no matter where its last movement stopped.
        Rect.AnchoredPosition = _startPosition!.AnchoredPosition;
        HideApplyButton();
    }

    protected override void Initialize() => _aplyButton!.OnClickBehaviour.Event.AddListener(OnApplyClicked);

    /// <summary>
    /// The button does not outlive a hide; it has to be asked for again with ShowApplyButton.
    /// </summary>
    protected override void HideComponent() => HideApplyButton();

    private RectTransform Rect => GameObject.GetRectTransform();

    private void OnApplyClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        // The view reacts first and ends the frame animation that raises this panel; then any rise
        // still running is stopped, so that it cannot pull against the way down.
        _onApplyButtonClicked?.Invoke();
        StopAllRoutines();
        StartRoutine(MoveDown());
    }

    /// <summary>
    /// Moves at constant speed. With 24 units to go, 1200 units per second and frames of 0.01 s,
    /// each step is 12 and the panel arrives in two frames.
    /// </summary>
    private IEnumerator MoveTo(RectTransform target, float speed)
    {
        while (Vector2.Distance(Rect.AnchoredPosition, target.AnchoredPosition) > 0.01f)
        {
            var delta = target.AnchoredPosition - Rect.AnchoredPosition;
            float step = speed * Time.DeltaTime;
            // A step that would reach or pass the target lands exactly on it, which prevents
            // swinging around it. The loop condition keeps the distance above zero, so Normalize
            // never gets a zero vector.
            Rect.AnchoredPosition = delta.Length() <= step ? target.AnchoredPosition : Rect.AnchoredPosition + Vector2.Normalize(delta) * step;
            yield return null;
        }
        Rect.AnchoredPosition = target.AnchoredPosition;
    }

    private IEnumerator MoveDown()
    {
        float s = 0f;
        while (Vector2.Distance(Rect.AnchoredPosition, _startPosition!.AnchoredPosition) > 0.01f)
        {
            // The factor grows while the start of each blend moves along, so the panel speeds up
            // and then eases in. With frames of 0.05 s, s runs 0.2, 0.4, 0.6, 0.8, 1 and a
            // distance of 24 shrinks to 19.2, 11.52, 4.61, 0.92 and 0, about 0.25 s in all.
            s += Math.Clamp(_moveSpeed * Time.DeltaTime, 0f, 1f);
            Rect.AnchoredPosition = Vector2.Lerp(Rect.AnchoredPosition, _startPosition.AnchoredPosition, Math.Clamp(s, 0f, 1f));
            yield return null;
        }
        HideApplyButton();
        Rect.AnchoredPosition = _startPosition.AnchoredPosition;
    }

    private async Task Logged(Task work)
    {
        try
        {
            await work;
        }
        catch (Exception error)
        {
            Runtime.Log.Error($"[{nameof(DrawLicenseCurrentPerkViewComponent)}] The group could not be shown: {error.Message}");
        }
    }
}

/// <summary>The new group's panel; taking the group turns its caption into the current bonus and hands over to the current panel.</summary>
public class DrawLicenseNewPerkViewComponent : ViewComponent, IDrawLicenseNewPerkViewComponent
{
    /// <summary>
    /// StartState is the state both triggers leave from. FadeTrigger has the same text as the
    /// current panel's bool, but belongs to another animator and is a trigger.
    /// </summary>
    internal const string StartState = "Start", FadeTrigger = "Fade", FadeTextTrigger = "FadeText";
    internal const string NewBonusKey = "NewBonus", CurrentBonusKey = "CurrentBonus";

    [Authored] internal TextLabel? _fishName, _newBonus;
    [Authored] internal TextLabel[] _perksInfo = [];
    [Authored] internal Image? _fishIcon, _fishRarityIcon;
    [Authored] internal UIButton? _applyButton;
    internal RarityColorData? _rarityColors;
    [Authored] internal Animator? _newGroupAnimator;
    [Authored] internal CanvasGroup? _currentCanvasGroup;
    private Action? _onApplyButtonClicked, _onTextAnimFinished;

    public void SetupActionCallbacks(Action onApply, Action onTextAnimFinished)
    {
        _onApplyButtonClicked = onApply;
        _onTextAnimFinished = onTextAnimFinished;
    }

    public void SetData(PerkSlotData slot)
    {
        // The taken animation leaves the caption on the current-bonus key, so each new group has
        // to set it back.
        _newBonus.SetLocalizationKey(NewBonusKey);
        Logged(PerkGroupPanel.FillAsync(slot, _fishName!, _perksInfo, _fishIcon!, _fishRarityIcon!, _rarityColors)).Forget(GameObject.Runtime?.Log, "DrawLicenseNewPerkViewComponent.FillAsync");
    }

    public void ShowApplyButton() => _applyButton!.GameObject.SetActive(true);

    public void HideApplyButton() => _applyButton!.GameObject.SetActive(false);

    public void FadeIn()
    {
        _newGroupAnimator!.Enabled = true;
        // Hiding switches the animator off at the end of a fade, possibly before it has returned
        // to its start state. Playing that state first makes sure the trigger is read from there.
        _newGroupAnimator.Play(StartState, 0, 0f);
        _newGroupAnimator.SetTrigger(FadeTrigger);
    }

    /// <summary>
    /// Starts like FadeIn but with the other trigger, which leads to the longer state that also
    /// changes the caption and calls the view back.
    /// </summary>
    public void PlayTakenAnimation()
    {
        _newGroupAnimator!.Enabled = true;
        _newGroupAnimator.Play(StartState, 0, 0f);
        _newGroupAnimator.SetTrigger(FadeTextTrigger);
    }

    /// <summary>Animation event: the caption now names the current bonus.</summary>
    public void SetCurrentBonusTextAnimEvent() => _newBonus.SetLocalizationKey(CurrentBonusKey);

    /// <summary>Animation event: the text animation is over and the current panel takes over.</summary>
    public void TurnOnCurrentGroupAnimEvent() => _onTextAnimFinished?.Invoke();

    /// <summary>Animation event: the panel goes, ready to be shown whole again.</summary>
    public void HideObjectAnimEvent()
    {
        // Hide first, then restore the alpha; the other way round, the faded body could flash up
        // at full strength.
        InstantHide();
        _currentCanvasGroup!.Alpha = 1f;
    }

    protected override void Initialize()
    {
        _applyButton!.OnClickBehaviour.Event.AddListener(OnApplyClicked);
        // Off until FadeIn or PlayTakenAnimation needs it; both enable it themselves.
        _newGroupAnimator!.Enabled = false;
    }

    protected override void HideComponent() => _newGroupAnimator!.Enabled = false;

    // The fade that let the panel go may have left its body transparent after the hide.
    protected override void ShowComponent() => _currentCanvasGroup!.Alpha = 1f;

    private void OnApplyClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        // The button stays visible here, since the backend may still refuse; the view removes it
        // after a successful take.
        _onApplyButtonClicked?.Invoke();
    }

    /// <summary>
    /// Nobody awaits the fill, so its failure is caught and written to the log here instead of
    /// reaching the caller of SetData.
    /// </summary>
    private async Task Logged(Task work)
    {
        try
        {
            await work;
        }
        catch (Exception error)
        {
            Runtime.Log.Error($"[{nameof(DrawLicenseNewPerkViewComponent)}] The group could not be shown: {error.Message}");
        }
    }
}
