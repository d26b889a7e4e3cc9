/*
 * Shows the progress page and runs its reward claims. The tab sub view binds the view model's rows
 * to the list view and gives it two claim handlers, which the list view passes to the holders it
 * already has and to those it makes later. SetData fills a holder from one location and starts
 * loading its images. A click on a claim button goes from the holder, with the id of the location
 * it shows at that moment, to the tab sub view, where ClaimAsync covers the page, awaits the claim
 * and then opens the reward screen.
 */
using System.Globalization;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Player;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>One location of the progress page: its two measures with their claim buttons, or what unlocks it.</summary>
public class PlayerCardRegionProgressViewHolder : ListItemViewHolder<UserLocationStats>
{
    /// <summary>
    /// SetData picks one of the two heights by whether the location is unlocked. The row layout
    /// also takes the unlocked one as the template's size.
    /// </summary>
    public const float UnlockedHeight = 626f;
    public const float LockedHeight = 420f;
    public const string MeasureToken = "#VALUE#";

    [Authored]
    internal TextLabel? _locationTitle;

    [Authored]
    internal TextLabel? _unlockedFishLabel;

    [Authored]
    internal TextLabel? _maxLevelFishLabel;

    [Authored]
    internal TextLabel? _unlockedFishClaimedLabel;

    [Authored]
    internal TextLabel? _maxLevelFishClaimedLabel;

    [Authored]
    internal TextLabel? _maxLevelRewardPoints;

    [Authored]
    internal ProgressBar? _progressBar;

    [Authored]
    internal LabelContainer? _requirementTag;

    [Authored]
    internal BackgroundImage? _locationPicture;

    [Authored]
    internal Image? _flagImage;

    [Authored]
    internal Image? _unlockedFishRewardIcon;

    [Authored]
    internal Image? _coinIcon;

    [Authored]
    internal Image? _gemIcon;

    [Authored]
    internal GameObject? _unlockedFishContainer;

    [Authored]
    internal GameObject? _maxLevelFishContainer;

    [Authored]
    internal UIButton? _unlockedFishClaimButton;

    [Authored]
    internal UIButton? _maxLevelFishClaimButton;

    [Authored]
    internal LayoutElement? _rootLayoutElement;

    internal string _unlockedFishTemplateKey = "Progress_UnlockedFish";
    internal string _maxLevelFishTemplateKey = "Progress_MaxLevelFish";

    /// <summary>
    /// Starts at a value that is neither of the two heights, so the first SetData always writes the
    /// layout element.
    /// </summary>
    private float _appliedHeight = -1f;
    private UserLocationStats? _data;
    /// <summary>
    /// The click listeners read these fields at the moment of the click, so a new handler takes
    /// effect without another listener.
    /// </summary>
    private Action<string>? _onUnlockAllFish;
    private Action<string>? _onMaxLvlFish;
    /// <summary>
    /// Belongs to the newest image load, and is null again once that load has set its sprites.
    /// </summary>
    private CancellationTokenSource? _imagesTokenSource;
    private bool _listenersAdded;
    private ILocalizationManager _localizationManager = null!;

    /// <summary>
    /// Must run before SetData, which translates its texts through the manager.
    /// </summary>
    public void Construct(ILocalizationManager localizationManager) => _localizationManager = localizationManager;

    /// <summary>The row's location, or none before its first fill.</summary>
    internal UserLocationStats? Shown => _data;

    /// <summary>The last image load started; tests wait for it.</summary>
    internal Task LastImages { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// May be called again for the same holder: the handlers are replaced each time, but the
    /// listeners are added only once. Without the flag a second call would make one click claim
    /// twice.
    /// </summary>
    public void SetupActionCallback(Action<string> onUnlockAllFish, Action<string> onMaxLvlFish)
    {
        _onUnlockAllFish = onUnlockAllFish;
        _onMaxLvlFish = onMaxLvlFish;
        if (_listenersAdded)
        {
            return;
        }
        _listenersAdded = true;
        _unlockedFishClaimButton!.AddBehaviour(ButtonBehaviourType.PointerClick).Event.AddListener(() => Click(_onUnlockAllFish));
        _maxLevelFishClaimButton!.AddBehaviour(ButtonBehaviourType.PointerClick).Event.AddListener(() => Click(_onMaxLvlFish));
    }

    public override void SetData(UserLocationStats data)
    {
        _data = data;
        float height = data.LocationUnlocked ? UnlockedHeight : LockedHeight;
        // An exact comparison of floats works here, since both sides are one of the two constants
        // or the starting value.
        if (height != _appliedHeight)
        {
            _appliedHeight = height;
            _rootLayoutElement!.PreferredHeight = height;
        }
        _unlockedFishContainer!.SetActive(data.LocationUnlocked);
        _maxLevelFishContainer!.SetActive(data.LocationUnlocked);
        _progressBar!.GameObject.SetActive(data.LocationUnlocked);
        _requirementTag!.GameObject.SetActive(!data.LocationUnlocked);
        _locationTitle!.Text = _localizationManager.GetTranslation(data.LocationLocalizationKey);
        _locationPicture!.SetGrayscale(!data.LocationUnlocked);
        (LastImages = SetImagesAsync(data.LocationAddressableContentKey, data.LocationFlagAddressableContentKey,
            data.UnlockedFishProgress.RewardAddressableContentKey ?? string.Empty)).Forget(GameObject.Runtime?.Log, "PlayerCardRegionProgressViewHolder.SetImagesAsync");
        _requirementTag.SetText(Requirement(data));

        var unlocked = data.UnlockedFishProgress;
        var maxLevel = data.UnlockedMaxFishLvlProgress;
        // Both measures share one bar. With 3 of 5 fish unlocked and 1 of 5 at maximum level, it
        // shows (3 + 1) / 10 = 0.4.
        int target = unlocked.TargetProgress + maxLevel.TargetProgress;
        // A location without fish has nothing to fill: an empty bar rather than 0/0.
        _progressBar.SetProgressNormalized(target == 0 ? 0f : (float)(unlocked.CurrentProgress + maxLevel.CurrentProgress) / target);
        _unlockedFishLabel!.Text = Measure(_unlockedFishTemplateKey, unlocked);
        _maxLevelFishLabel!.Text = Measure(_maxLevelFishTemplateKey, maxLevel);
        _unlockedFishClaimedLabel!.Enabled = unlocked.RewardClaimed;
        _maxLevelFishClaimedLabel!.Enabled = maxLevel.RewardClaimed;
        _unlockedFishClaimButton!.GameObject.SetActive(IsClaimable(unlocked));
        _maxLevelFishClaimButton!.GameObject.SetActive(IsClaimable(maxLevel));
        // The reward icon shows only until the count reaches its target, the point from which the
        // claim button can appear.
        _unlockedFishRewardIcon!.GameObject.SetActive(unlocked.CurrentProgress < unlocked.TargetProgress);

        bool gem = maxLevel.ProgressRewardType == ProgressRewardType.Gem;
        _gemIcon!.Enabled = gem;
        _coinIcon!.Enabled = !gem;
        _maxLevelRewardPoints!.Text = (maxLevel.Reward?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
        // Switched on again at each fill, because an earlier fill with a claimed reward may have
        // switched it off.
        _maxLevelRewardPoints.Enabled = true;
        // Has to come after the assignments above, as it overrides them: a claimed reward shows
        // neither points nor currency, only the claimed label.
        if (maxLevel.RewardClaimed)
        {
            _maxLevelRewardPoints.Enabled = false;
            _gemIcon.Enabled = false;
            _coinIcon.Enabled = false;
        }
        // Comes last, when the layout element already holds the height for this location.
        NotifyHeightChanged();
    }

    /// <summary>Loads the picture, the flag and the reward icon one after another; a refill in the meantime drops them.</summary>
    public async Task SetImagesAsync(string locationKey, string flagKey, string rewardIconKey)
    {
        // The older load may still be awaiting a sprite. It holds its own source in a local
        // variable and can read IsCancellationRequested even after the disposal here.
        _imagesTokenSource?.Cancel();
        _imagesTokenSource?.Dispose();
        var source = new CancellationTokenSource();
        _imagesTokenSource = source;
        // The loader gets no token, so a superseded load runs to its end and its sprites are
        // dropped at the check below.
        var picture = await SpriteLoader.LoadSpriteAsync(locationKey);
        var flag = await SpriteLoader.LoadSpriteAsync(flagKey);
        Sprite? icon = rewardIconKey.Length > 0 ? await SpriteLoader.LoadSizedSpriteAsync(rewardIconKey, SpriteSizes.M) : null;
        // One check after all three loads, with no await behind it, so the sprites of a location
        // are set together or not at all.
        if (source.IsCancellationRequested)
        {
            return;
        }
        _locationPicture!.SetSprite(picture);
        _flagImage!.Sprite = flag;
        // Without an icon, the sprite that is already there stays.
        if (icon != null)
        {
            _unlockedFishRewardIcon!.Sprite = icon;
        }
        source.Dispose();
        _imagesTokenSource = null;
    }

    /// <summary>
    /// Needs the exact target, so 4 of 5 is not claimable and 5 of 5 is, until the reward is
    /// claimed.
    /// </summary>
    private static bool IsClaimable(RegionProgress measure) => measure.CurrentProgress == measure.TargetProgress && !measure.RewardClaimed;

    /// <summary>
    /// Names the player level first and the licence only once that level is reached. For a region
    /// that unlocks at level 10, a player at level 7 reads about level 10; from level 10 on the
    /// text names the region and the licence level its location needs.
    /// </summary>
    private string Requirement(UserLocationStats data) => data.PlayerLevelRequirementFulfilled
        ? _localizationManager.GetTranslation("RequiresLicenseLevel")
            .Replace("#VALUE1#", _localizationManager.GetTranslation(data.RegionLocalizationKey), StringComparison.Ordinal)
            .Replace("#VALUE2#", data.LocationUnlocksAtLicenseLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        : _localizationManager.GetTranslation("RequiresPlayerLevel")
            .Replace(MeasureToken, data.RegionUnlocksAtPlayerLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// Puts the counts into the translated template as one piece, for example "3/5" in place of the
    /// token.
    /// </summary>
    private string Measure(string templateKey, RegionProgress measure) => _localizationManager.GetTranslation(templateKey).Replace(MeasureToken,
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", measure.CurrentProgress, measure.TargetProgress), StringComparison.Ordinal);

    /// <summary>
    /// The location id is read at the click and not when the listener was added, so a refilled
    /// holder claims for the location it now shows. The sound plays even if there is no handler or
    /// no data yet.
    /// </summary>
    private void Click(Action<string>? callback)
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        if (callback != null && _data != null)
        {
            callback(_data.LocationId);
        }
    }
}

/// <summary>The progress page's list; every row it makes gets the page's two claim handlers.</summary>
public class PlayerCardRegionProgressListView : ListView<UserLocationStats>
{
    /// <summary>
    /// Kept for the holders that CreateViewsHolder makes after the handlers were set.
    /// </summary>
    private Action<string>? _onUnlockAllFish;
    private Action<string>? _onMaxLvlFish;

    public void SetupActionCallbacks(Action<string> onUnlockAllFish, Action<string> onMaxLvlFish)
    {
        _onUnlockAllFish = onUnlockAllFish;
        _onMaxLvlFish = onMaxLvlFish;
        for (int k = 0; k < VisibleHolderCount; k++)
        {
            (GetVisibleHolder(k) as PlayerCardRegionProgressViewHolder)?.SetupActionCallback(onUnlockAllFish, onMaxLvlFish);
        }
    }

    protected override ListItemViewHolder<UserLocationStats> CreateViewsHolder(int itemIndex)
    {
        // A template of the wrong type fails here, when the row is made, with a message that names
        // both classes.
        var holder = base.CreateViewsHolder(itemIndex) as PlayerCardRegionProgressViewHolder
            ?? throw new InvalidOperationException($"The item template of {nameof(PlayerCardRegionProgressListView)} must make a {nameof(PlayerCardRegionProgressViewHolder)}.");
        // Holders made before SetupActionCallbacks get no handlers here; that method reaches the
        // visible ones itself.
        if (_onUnlockAllFish != null && _onMaxLvlFish != null)
        {
            holder.SetupActionCallback(_onUnlockAllFish, _onMaxLvlFish);
        }
        return holder;
    }
}

/// <summary>The progress page (tab 2): the locations in unlock order and their reward claims.</summary>
public class PlayerCardRegionProgressTabSubView : TabSubView<PlayerCardRegionProgressSubViewModel>
{
    /// <summary>How long the no-connection symbol blinks after a claim timed out.</summary>
    public const float NoConnectionBlinkSeconds = 2.2f;

    [Authored]
    internal PlayerCardRegionProgressListView? _listView;

    [Authored]
    internal Loader? _loader;

    [Authored]
    internal FadeOverlay? _fadeOverlay;

    public override int TabIndex => PlayerCardTabs.ProgressTab;

    /// <summary>The last claim started; tests wait for it.</summary>
    internal Task LastClaim { get; private set; } = Task.CompletedTask;

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        // Every list the view model publishes goes straight to the list view, so this class keeps
        // no rows of its own.
        ViewModel.UserRegionProgress.BindTo(_listView!.UpdateContent);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        _listView!.SetupActionCallbacks(OnUnlockAllFishRewardClick, OnMaxLvlFishRewardClick);
    }

    /// <summary>
    /// The task is kept in LastClaim and also passed to Forget with a logger, as the click handler
    /// itself cannot await it.
    /// </summary>
    public void OnUnlockAllFishRewardClick(string locationId) => (LastClaim = ClaimAsync(() => ViewModel.ClaimUnlockAllFishRewardAsync(locationId))).Forget(Logger, "PlayerCardRegionProgressTabSubView.ClaimAsync");

    public void OnMaxLvlFishRewardClick(string locationId) => (LastClaim = ClaimAsync(() => ViewModel.ClaimMaxLvlFishRewardAsync(locationId))).Forget(Logger, "PlayerCardRegionProgressTabSubView.ClaimAsync");

    /// <summary>
    /// Runs one claim behind the overlay, the spinner and the input blocker. Exceptions from the
    /// claim or the reward screen are logged here and do not reach the caller; a timeout also
    /// blinks the no-connection symbol.
    /// </summary>
    private async Task ClaimAsync(Func<Task> claim)
    {
        _fadeOverlay!.InstantShow();
        _loader!.GameObject.SetActive(true);
        // The blocker may be null, in which case the claim runs with the overlay and the spinner
        // alone. The local keeps the same instance for the release in the finally block.
        var blocker = UIBlocker.InstanceIn(Runtime);
        blocker?.ActivateBlocker();
        try
        {
            await claim();
            // Reached only if the claim did not throw, so a failed claim opens no reward screen.
            await ViewManager.ShowAsync<IRewardScreenView>(BackstackRequestType.SingleInstance, false);
        }
        catch (TimeoutException error)
        {
            NoWifiSymbol.Instance?.ShowAndBlink(NoConnectionBlinkSeconds);
            Logger.LogHandledException(error);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
        finally
        {
            // Undoes all three covers after success and failure alike; otherwise a failed claim
            // would leave the page blocked.
            _loader.GameObject.SetActive(false);
            _fadeOverlay.InstantHide();
            blocker?.DeactivateBlocker();
        }
    }
}
