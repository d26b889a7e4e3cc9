using Assets.Scripts.Helpers.Timers;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Store;
using MVVM.FreePack.Exceptions;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using Tidecall.Engine.UI.Text;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using BackendAPI.Domain.Exceptions;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>
/// The feed's free-pack tile: open with "COLLECT NOW" while a pack is ready, greyed with a countdown to the next
/// unlock otherwise; a tap claims one pack and opens the reward screen.
/// </summary>
public class FreePackTileSubView : FeedTileSubView<FreePackTileSubViewModel>
{
    /// <summary>How long the claim may hold the input blocker before it is released whatever the backend does.</summary>
    public const float ClaimBlockerSafetySeconds = 15f;

    private const string _backgroundAssetKey = "SP_FreePackTileBackground";
    private const string _iconAssetKey = "SP_FreePackTileIcon";

    [Authored] internal UIButton? _button;
    [Authored] internal TextLabel? _freeCardPackLabel;
    [Authored] internal TextLabel? _timerLabel;
    [Authored] internal Image? _bonusImageFirstPack;
    [Authored] internal Image? _bonusImageSecondPack;
    [Authored] internal Image? _backgroundImage;
    [Authored] internal Image? _giftImage;
    [Authored] internal Image? _timerStatusBackgroundImage;
    [Authored(Optional = true)] internal GameObject? _leftLine;
    [Authored(Optional = true)] internal GameObject? _rightLine;
    internal Color _unlockedColor = new(1f, 1f, 1f, 1f);
    internal Color _lockedColor = new(0.72f, 0.76f, 0.8f, 1f);
    internal Color _timerBackgroundUnlockedColor = new(0.16f, 0.62f, 0.32f, 1f);
    internal Color _timerBackgroundLockedColor = new(0.1f, 0.16f, 0.22f, 0.85f);
    internal string _materialLocked = UIMaterials.Greyscale;

    private UserHomeFreePack? _homeFreePackData;
    private DateTime? _countdownEnd;
    private Routine? _timerTick;
    private IFishingTileViewComponent? _fishingTileViewComponent;
    private TimeProvider _deviceClock = TimeProvider.System;

    /// <summary>Whether the countdown to the next unlock is running.</summary>
    internal bool IsCountingDown => _timerTick is { IsRunning: true };

    /// <summary>The claim in progress, for tests that follow it to its end; none before the first tap.</summary>
    internal Task? Claim { get; private set; }

    /// <summary>The device clock the countdown reads; the system clock unless a test gives its own.</summary>
    public void Construct(TimeProvider deviceClock) => _deviceClock = deviceClock ?? TimeProvider.System;

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.FreePackData.BindTo(SetFreePackData);
    }

    protected override void Initialize()
    {
        if (_button != null)
        {
            // The claim starts and is not awaited by the button; the click sound comes with the listener.
            ButtonUtils.OnButtonPressed(_button, () =>
            {
                OnButtonClicked();
                return Task.CompletedTask;
            });
        }
        _fishingTileViewComponent = GetViewComponents<IFishingTileViewComponent>().FirstOrDefault();
    }

    protected override void ShowView()
    {
        _fishingTileViewComponent?.ActivateLoaderIfUninitialized();
        if (_timerTick == null && _countdownEnd is { } end)
        {
            StartTimer(end);
        }
    }

    protected override void HideView() => StopTimer();

    internal void OnButtonClicked() => (Claim = ClaimAsync()).Forget(Logger, "FreePackTileSubView.ClaimAsync");

    internal void SetFreePackData(UserHomeFreePack record)
    {
        _fishingTileViewComponent?.SetData(new FishingTileData("Free_Card_Pack", _backgroundAssetKey, _iconAssetKey));
        _homeFreePackData = record;
        StopTimer();
        _countdownEnd = null;
        var now = TimeSynchronizationService.CurrentTimeStamp;
        var count = FreePackTileSubViewModel.CountClaimable(record, now);
        if (_button != null)
        {
            _button.Interactable = count > 0;
        }
        if (count > 0)
        {
            SetActiveState(count);
        }
        else
        {
            SetInactiveState(FreePackTileSubViewModel.NextUnlockTimeStamp(record, now));
        }
    }

    private void SetElementsState(bool open)
    {
        var colour = open ? _unlockedColor : _lockedColor;
        foreach (var graphic in new Graphic?[] { _timerLabel, _freeCardPackLabel, _giftImage })
        {
            if (graphic != null)
            {
                graphic.Color = colour;
            }
        }
        foreach (var image in new[] { _backgroundImage, _bonusImageSecondPack })
        {
            if (image != null)
            {
                image.Material = open ? null : _materialLocked;
            }
        }
        _leftLine?.SetActive(open);
        _rightLine?.SetActive(open);
        if (_timerStatusBackgroundImage != null)
        {
            _timerStatusBackgroundImage.Color = open ? _timerBackgroundUnlockedColor : _timerBackgroundLockedColor;
        }
    }

    private void SetActiveState(int remainingPacks)
    {
        SetElementsState(true);
        _timerLabel?.SetComposedText(() => "<b>" + RichTextEscape(LocalizationManager.GetTranslation("Collect_Now").ToUpperInvariant()) + "</b>");
        if (_bonusImageFirstPack != null)
        {
            _bonusImageFirstPack.Material = remainingPacks == 1 ? _materialLocked : null;
        }
    }

    private void SetInactiveState(long? nextUnlock)
    {
        SetElementsState(false);
        if (_bonusImageFirstPack != null)
        {
            _bonusImageFirstPack.Material = _materialLocked;
        }
        if (nextUnlock is { } stamp)
        {
            StartTimer(TimerHelper.TimestampToUtc(stamp));
        }
        else
        {
            _timerLabel?.SetText(string.Empty);
        }
    }

    private void StartTimer(DateTime end)
    {
        StopTimer();
        _countdownEnd = end;
        // Data that arrives while the feed is out of sight (under the fishing screen, say) counts down once the tile
        // is shown again: a routine can only run on an object in the scene's active part.
        if (GameObject.ActiveInHierarchy && !IsDestroyed)
        {
            _timerTick = StartRoutine(TimerHelper.StartTimer(end, OnTimerTick, null, _deviceClock));
        }
    }

    private void StopTimer()
    {
        StopRoutine(_timerTick);
        _timerTick = null;
    }

    private void OnTimerTick(TimeSpan remaining)
    {
        if (remaining <= TimeSpan.Zero)
        {
            // The device's clock has passed the unlock while the server's, a moment behind, has not counted the pack
            // yet: the pack is ready, and "Collect in" with no time left would say nothing. The server clock's next
            // tick brings the count.
            if (_button != null)
            {
                _button.Interactable = true;
            }
            SetActiveState(1);
            return;
        }
        // The formatted time carries its own markup, so only the translation is escaped.
        _timerLabel?.SetText("<b>" + RichTextEscape(LocalizationManager.GetTranslation("Collect_In"))
            .Replace("#TIME#", TimerHelper.FormatTime(remaining), StringComparison.Ordinal) + "</b>");
    }

    private static string RichTextEscape(string text) => RichText.Escape(text);

    /// <summary>
    /// Claims one pack behind the input blocker. The blocker is always released at the end, and a safety release
    /// after <see cref="ClaimBlockerSafetySeconds"/> keeps a backend that never answers from freezing the screen.
    /// </summary>
    private async Task ClaimAsync()
    {
        var blocker = UIBlocker.InstanceIn(Runtime);
        blocker?.ActivateBlocker(false);
        blocker?.InvokeDeactivateBlocker(ClaimBlockerSafetySeconds);
        try
        {
            await ViewModel.GiveHomeFreePackRewardAsync();
            await ViewManager.ShowAsync<IRewardScreenView>(BackstackRequestType.SingleInstance, true);
        }
        catch (PackNotReadyException error)
        {
            Logger.LogHandledException(error);
        }
        catch (AuthenticationFailedException error)
        {
            Logger.LogHandledException(error);
            NoWifiSymbol.InstanceIn(Runtime)?.ShowAndBlink(2.2f);
        }
        catch (TimeoutException error)
        {
            Logger.LogHandledException(error);
        }
        finally
        {
            blocker?.DeactivateBlocker();
        }
    }
}
