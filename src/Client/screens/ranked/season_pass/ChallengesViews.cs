/*
 * Shows the player's challenges and collects a completed one. The view model's ChallengeInfo feeds
 * the list through a binding, the list makes the rows, and SetData fills a row from its challenge.
 * A collect press travels the other way: from the row to the list's onRewardClickAction, then to
 * the tab, which collects through the view model and opens the reward screen. Beside this the list
 * runs a countdown that reloads the challenges when it ends. Construct has to run before Start,
 * because the countdown is made from the timer service it stores.
 */
using System.Numerics;
using Assets.Scripts.Helpers.Timers;
using Helpers.Audio;
using Helpers.Challenges;
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using TidecallClient.Services;

namespace UI.MVVM.SeasonPassScreen;

/// <summary>The season pass's challenges tab.</summary>
public interface IChallengesTabSubView : ITabSubView
{
}

/// <summary>
/// The challenges tab (tab 1): the list of the player's challenges, and the collect of a completed one, which
/// ends on the reward screen.
/// </summary>
public class ChallengesTabSubView : TabSubView<ChallengesViewModel>, IChallengesTabSubView
{
    [Authored]
    internal ChallengesListView? challengesListView;

    public override int TabIndex => 1;

    protected override void SetupDataBindings()
    {
        ViewModel.ChallengeInfo.BindTo(challengesListView!.UpdateContent);
        // The press handler is asynchronous and nobody awaits it, so Forget passes a failure to
        // the logger under the given name.
        challengesListView.onRewardClickAction = challengeId => OnCollectRewardButtonClicked(challengeId).Forget(Logger, "ChallengesTabSubView.OnCollectRewardButtonClicked");
    }

    /// <summary>
    /// Collects the challenge and shows the reward screen. A failure is not caught here: it ends the handler and
    /// goes to the error log; the input blocker is released in every case.
    /// </summary>
    internal async Task OnCollectRewardButtonClicked(string challengeId)
    {
        // Kept in a local so that the release in the finally block goes to the same blocker that
        // was activated, whatever Instance returns after the awaits.
        var blocker = UIBlocker.Instance;
        blocker?.ActivateBlocker();
        try
        {
            // The reward screen opens after the collect has completed; if the collect throws, the
            // next line is skipped and no reward is shown.
            await ViewModel.CollectRewardAsync(challengeId);
            await ViewManager.ShowAsync<IRewardScreenView>(BackstackRequestType.SingleInstance);
        }
        finally
        {
            blocker?.DeactivateBlocker();
        }
    }
}

/// <summary>
/// The list of challenges with the countdown to the next server midnight, when the challenges are dealt anew:
/// at its end the label says the data is coming, the player's data reloads and a new countdown starts. A
/// reload that fails is logged and tried again after <see cref="RefreshRetrySeconds"/> seconds, so the list
/// never stays on its waiting text.
/// </summary>
public class ChallengesListView : ListView<ChallengeInfoData>
{
    /// <summary>The width of a row on the reference canvas.</summary>
    public const float RowWidth = 1056f;

    /// <summary>Seconds before a failed refresh is tried again.</summary>
    public const float RefreshRetrySeconds = 5f;

    /// <summary>
    /// Set by the tab. Rows look it up at the moment of the press, so a row made before the
    /// assignment still reaches the handler.
    /// </summary>
    internal Action<string>? onRewardClickAction;

    [Authored]
    internal TextLabel? refreshTimerLabel;

    /// <summary>
    /// Null before Start and again after OnDestroy, which is why the enable, disable and destroy
    /// handlers use a null-conditional call.
    /// </summary>
    internal ICountdownTimer? countdownTimer;

    private IChallengeDescriptionTokenReplacer _challengeDescriptionTokenReplacer = null!;
    private ITimerService _timerService = null!;
    private ChallengesViewModel _viewModel = null!;
    private BackendAPI.Domain.Logging.ILogger _logger = null!;

    public void Construct(IChallengeDescriptionTokenReplacer challengeDescriptionTokenReplacer, ITimerService timerService,
        ChallengesViewModel viewModel, BackendAPI.Domain.Logging.ILogger logger)
    {
        _challengeDescriptionTokenReplacer = challengeDescriptionTokenReplacer;
        _timerService = timerService;
        _viewModel = viewModel;
        _logger = logger;
    }

    protected override void Start()
    {
        base.Start();
        CreateCountdown();
        countdownTimer!.Start();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Does nothing while no countdown exists yet; in that case Start creates and starts it.
        // Later on it resumes the countdown that OnDisable stopped.
        countdownTimer?.Start();
    }

    protected override void OnDisable()
    {
        // Stopped but not disposed, so that OnEnable can start the same countdown again.
        countdownTimer?.Stop();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // Disposing ends the ticks that write to the label, and clearing the field turns later
        // calls on the countdown into no-ops.
        countdownTimer?.Dispose();
        countdownTimer = null;
        base.OnDestroy();
    }

    protected override ListItemViewHolder<ChallengeInfoData> CreateViewsHolder(int itemIndex)
    {
        var holder = base.CreateViewsHolder(itemIndex);
        var root = holder.GameObject.GetRectTransform();
        // Sets the width alone; the height stays as the row's template made it.
        root.SizeDelta = new Vector2(RowWidth, root.SizeDelta.Y);
        if (holder is ChallengeInfoViewHolder row)
        {
            row.onCollectRewardClick = id => onRewardClickAction?.Invoke(id);
            // Has to be in place before the row's SetData, which leaves the description's
            // placeholders unfilled when there is no replacer.
            row.challengeTranslator = _challengeDescriptionTokenReplacer;
        }
        return holder;
    }

    /// <summary>
    /// Used for the first countdown and again after a refresh. It resets the label to the text that
    /// holds #TIME#, since the refresh replaced it with the waiting text, and works out midnight
    /// anew from the synchronized time. It does not start the countdown; the caller does.
    /// </summary>
    private void CreateCountdown()
    {
        refreshTimerLabel.SetLocalizationKey("Challenge_Refresh_In");
        var midnight = TimerHelper.GetDateMidnight(TimeSynchronizationService.CurrentDateTimeUtc);
        // Ticks once a second through OnTimerUpdate and calls OnTimerFinished at the end.
        countdownTimer = _timerService.CreateCountdown(midnight, TimeSpan.FromSeconds(1), OnTimerUpdate, OnTimerFinished);
    }

    private void OnTimerUpdate(TimeSpan remaining) =>
        refreshTimerLabel.ReplacePlaceholderValue("#TIME#", TimerHelper.FormatTime(remaining));

    private void OnTimerFinished() => RefreshThenCountAgainAsync().Forget(_logger, "ChallengesListView.RefreshThenCountAgainAsync");

    /// <summary>
    /// Loops until a reload succeeds or the list is destroyed. With the first reload failing and
    /// the second succeeding, it logs one error, waits 5 seconds, reloads, and then replaces the
    /// countdown.
    /// </summary>
    private async Task RefreshThenCountAgainAsync()
    {
        refreshTimerLabel.SetLocalizationKey("Getting_Data");
        // Taken once before the first await; the exception filter, the delay and the check after
        // the loop share it.
        var destroyed = DestroyCancellationToken;
        while (true)
        {
            try
            {
                await _viewModel.RefreshChallengesAsync();
                break;
            }
            catch (Exception error) when (!destroyed.IsCancellationRequested)
            {
                // Reached only while the list is alive. After its destruction the filter lets the
                // exception pass, which ends this method and goes to Forget in OnTimerFinished.
                _logger.LogHandledException(error);
            }
            try
            {
                // Counts real time, so a slowed or paused game does not hold up the retry.
                // Destroying the list cancels the wait and ends the method.
                await Runtime.Frames.Delay(RefreshRetrySeconds, ignoreTimeScale: true, cancellationToken: destroyed);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        // The reload can also succeed after the list was destroyed. A countdown created then would
        // outlive OnDestroy, which has already done its disposing.
        if (destroyed.IsCancellationRequested)
        {
            return;
        }
        // The finished countdown is released first, because CreateCountdown overwrites the field
        // and the reference would be lost.
        countdownTimer?.Dispose();
        CreateCountdown();
        countdownTimer!.Start();
    }
}

/// <summary>
/// One challenge row: icon, title, the description filled from the task's settings, the bar with its step
/// count or the completed text, the rewards, the new badge, and the collect button once the challenge is completed.
/// </summary>
public class ChallengeInfoViewHolder : ListItemViewHolder<ChallengeInfoData>
{
    [Authored] internal Image? challengeIcon;
    [Authored] internal TextLabel? challengeName;
    [Authored] internal TextLabel? challengeDescription;
    [Authored] internal TextLabel? progressText;
    [Authored] internal Image? challengeSliderImage;
    [Authored] internal Image? badgeNew;
    [Authored] internal Image? badgeNotification;
    [Authored] internal UIButton? collectRewardButton;
    [Authored] internal GameObject? sliderGroup;
    /// <summary>
    /// Paired with rewardCounts by index: picture 0 belongs to amount 0. There may be fewer amounts
    /// than pictures.
    /// </summary>
    [Authored] internal List<Image>? rewardImages;
    [Authored] internal List<TextLabel>? rewardCounts;
    [Authored] internal Sprite? lureSprite;
    [Authored] internal Sprite? gemSprite;
    [Authored] internal Sprite? tokenSprite;
    [Authored] internal Sprite? coinSprite;

    /// <summary>
    /// The challenge shown last; a collect press takes its ID from here.
    /// </summary>
    internal ChallengeInfoData? infoData;
    internal IChallengeDescriptionTokenReplacer? challengeTranslator;
    internal Action<string>? onCollectRewardClick;

    private ILocalizationManager _localizationManager = null!;

    public void Construct(ILocalizationManager localizationManager) => _localizationManager = localizationManager;

    /// <summary>
    /// Can be called again with another challenge. It needs the localization manager from
    /// Construct, and the challenge's Config may be null.
    /// </summary>
    public override void SetData(ChallengeInfoData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        infoData = data;
        // The title and description keys are built from one stem: a stem "Fish" gives "Fish_Title"
        // and "Fish_Description". Without a configured key the challenge's ID is the stem.
        var key = data.Config?.LocalizationKey ?? data.ChallengeID;
        challengeName.SetLocalizationKey(key + "_Title");
        challengeDescription.SetLocalizationKey(key + "_Description");
        if (challengeTranslator != null)
        {
            challengeDescription.ReplacePlaceholderValues(text =>
                ChallengeRowContent.FillDescription(text, data.Config?.TaskSpecification, challengeTranslator));
        }
        challengeSliderImage!.FillAmount = ChallengeRowContent.Fill(data);
        progressText!.Text = ChallengeRowContent.ProgressText(data, _localizationManager.GetTranslation("Complete"));
        badgeNew!.GameObject.SetActive(data.IsNew);
        badgeNotification!.GameObject.SetActive(data.CurrentState == ChallengeInfoData.ChallengeStatus.Completed);
        // Not awaited, so the rest of the row is filled while the picture loads.
        LoadIconAsync(data.Config?.ContentKey).Forget(GameObject.Runtime?.Log, "ChallengeInfoViewHolder.LoadIconAsync");
        SetRewards(data);
        EnableParts(data);
        var click = collectRewardButton!.OnClickBehaviour.Event;
        // Clears the listener of an earlier SetData; otherwise a row filled three times would
        // collect three times on one press.
        click.RemoveAllListeners();
        click.AddListener(OnCollectRewardClick);
    }

    private async Task LoadIconAsync(string? contentKey)
    {
        if (string.IsNullOrEmpty(contentKey))
        {
            return;
        }
        try
        {
            var sprite = await SpriteLoader.LoadSpriteAsync(contentKey);
            // The row can be destroyed while the picture loads, so this is checked after the
            // await.
            if (sprite != null && !IsDestroyed)
            {
                challengeIcon!.Sprite = sprite;
            }
        }
        catch (Exception error)
        {
            // An icon that fails to load is logged here and goes no further; the row stays usable
            // with the picture it had.
            GameObject.Runtime?.Log.Error($"[{nameof(ChallengeInfoViewHolder)}] The icon \"{contentKey}\" could not be loaded: {error.Message}");
        }
    }

    /// <summary>Fills a slot per reward as far as the row has slots; the slots past the rewards are switched off.</summary>
    private void SetRewards(ChallengeInfoData data)
    {
        // A missing Config or reward list becomes an empty list, which switches all slots off.
        var rewards = (data.Config?.Rewards ?? []).ToList();
        for (var slot = 0; slot < rewardImages!.Count; slot++)
        {
            var image = rewardImages[slot];
            // A slot without a matching amount label still shows its picture.
            var count = slot < rewardCounts!.Count ? rewardCounts[slot] : null;
            if (slot >= rewards.Count)
            {
                image.GameObject.SetActive(false);
                count?.GameObject.SetActive(false);
                continue;
            }
            var reward = rewards[slot];
            image.Sprite = ChallengeRowContent.SpriteOf(reward.Config) switch
            {
                ChallengeRewardSprite.Lure => lureSprite,
                ChallengeRewardSprite.Coin => coinSprite,
                ChallengeRewardSprite.Gem => gemSprite,
                ChallengeRewardSprite.Token => tokenSprite,
                _ => null,
            };
            // Has to follow the sprite's assignment, because the native size comes from the
            // sprite.
            image.SetNativeSize();
            image.GameObject.SetActive(true);
            if (count != null)
            {
                count.Text = "x" + reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
                count.GameObject.SetActive(true);
            }
        }
    }

    /// <summary>
    /// The collect button takes the place of the description, the count and the bar, so one flag
    /// drives both sides in opposite directions.
    /// </summary>
    private void EnableParts(ChallengeInfoData data)
    {
        var completed = ChallengeRowContent.ShowsCollectButton(data);
        challengeDescription!.GameObject.SetActive(!completed);
        progressText!.GameObject.SetActive(!completed);
        sliderGroup!.SetActive(!completed);
        collectRewardButton!.GameObject.SetActive(completed);
    }

    private void OnCollectRewardClick()
    {
        UIBlocker.Instance?.ActivateBlocker();
        // The listener is added after SetData stored the challenge, so infoData is set by the time
        // of a press. The tab's handler returns at its first unfinished await, so the click sound
        // does not wait for the collect to complete.
        onCollectRewardClick?.Invoke(infoData!.ChallengeID);
        AudioManager.Play(SoundEffect.ButtonClick);
    }
}
