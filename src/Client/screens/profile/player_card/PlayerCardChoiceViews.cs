using BackendAPI.Domain.Entities;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime.DeviceStore;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The language choice of the player card, run as a modal popup.</summary>
public interface IPlayerCardSelectLanguageSubView : IPopupSubView
{
    /// <summary>Opens the choice in the modal layer; completes once a confirmed language has closed it.</summary>
    Task<bool> ShowPopupAsync();
}

/// <summary>The graphics choice of the player card, run as a modal popup.</summary>
public interface IPlayerCardSelectGraphicsConfigSubView : IPopupSubView
{
    /// <summary>Opens the choice in the modal layer; completes once a confirmed preset has closed it.</summary>
    Task<bool> ShowPopupAsync();
}

/// <summary>A language row: the language's own name and the selected highlight.</summary>
public class PlayerCardLanguageViewHolder : SelectableItemViewHolder<LanguageData>
{
    [Authored]
    internal TextLabel? _label;

    [Authored]
    internal GameObject? _selectedBackground;

    public override void SetData(LanguageData data)
    {
        if (data?.LanguageName is { } name)
        {
            UpdateLanguageText(name);
        }
    }

    public void UpdateLanguageText(string name) => _label!.SetLiteralText(name);

    public override void Select() => _selectedBackground!.SetActive(true);

    public override void Deselect() => _selectedBackground!.SetActive(false);
}

/// <summary>A graphics row: the preset's translated name and the selected highlight.</summary>
public class PlayerCardGraphicConfigViewHolder : SelectableItemViewHolder<GraphicsConfiguration>
{
    [Authored]
    internal TextLabel? _label;

    [Authored]
    internal GameObject? _selectedBackground;

    public override void SetData(GraphicsConfiguration data)
    {
        ArgumentNullException.ThrowIfNull(data);
        UpdateGraphicsText(data.LocalizationKey);
    }

    public void UpdateGraphicsText(string key) => _label.SetLocalizationKey(key);

    public override void Select() => _selectedBackground!.SetActive(true);

    public override void Deselect() => _selectedBackground!.SetActive(false);
}

/// <summary>The list of the language choice.</summary>
public class PlayerCardSelectLanguageListView : SelectionListView<LanguageData>
{
}

/// <summary>The list of the graphics choice.</summary>
public class PlayerCardSelectGraphicsConfigsListView : SelectionListView<GraphicsConfiguration>
{
}

/// <summary>
/// What the three choices of the player card share: a popup in the modal layer that stays up until the player
/// confirms an entry, with the player's current entry selected when it opens. <see cref="Show"/> opens it through the
/// modal layer; the language and graphics choices also close, unchanged, on a tap beside their panel.
/// </summary>
public abstract class PlayerCardChoiceSubView<TViewModel> : SubView<TViewModel>, IPopupSubView
    where TViewModel : class, ISubViewModel
{
    private TaskCompletionSource<bool>? _taskCompletionSource;

    /// <summary>The scrim around the panel as a button; none where only a confirmation closes the choice.</summary>
    [Authored(Optional = true)]
    internal UIButton? _outsideButton;

    /// <summary>The choices report their own show and hide.</summary>
    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>Whether the popup is up, waiting for a confirmation.</summary>
    public bool IsOpen => _taskCompletionSource is { Task.IsCompleted: false };

    /// <summary>The last confirmation's work; tests wait for it.</summary>
    internal Task LastConfirmation { get; set; } = Task.CompletedTask;

    /// <summary>The popup's run in the modal layer, from the request to its hiding; tests wait for it.</summary>
    internal Task<bool> Showing { get; private set; } = Task.FromResult(true);

    public Transform GetMovableTransform() => Transform;

    /// <summary>Opens the choice through the modal layer; a choice already open or waiting for its turn stays as it is.</summary>
    public override void Show()
    {
        if (_taskCompletionSource is { Task.IsCompleted: false })
        {
            return;
        }
        ShowPopupAsync().Forget(Runtime.Log, $"{GetType().Name}.Show");
    }

    public Task<bool> ShowPopupAsync()
    {
        var completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _taskCompletionSource = completion;
        return Showing = ViewManager.ShowModalPopupAsync(this, async () =>
        {
            base.Show();
            await completion.Task;
            await HideAsync();
            return true;
        });
    }

    protected void Close() => _taskCompletionSource?.TrySetResult(true);

    protected void ShowChrome()
    {
        TopBarController.InstantShow();
        NavigationView.InstantShow();
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        _outsideButton?.OnClickBehaviour.Event.AddListener(() =>
        {
            if (!IsOpen)
            {
                return;
            }
            ShowChrome();
            Close();
        });
    }

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}

/// <summary>
/// The language choice. Confirming sends the language, then closes whatever the backend answered: a time-out blinks
/// the no-connection symbol, any failure is logged and leaves texts and account as they were.
/// </summary>
public class PlayerCardSelectLanguageSubView : PlayerCardChoiceSubView<PlayerCardSelectLanguageSubViewModel>, IPlayerCardSelectLanguageSubView
{
    [Authored]
    internal PlayerCardSelectLanguageListView? _listView;

    [Authored]
    internal FadePanel? _fadePanel;

    protected override void Initialize() => _listView!.OnConfirmSelection(language =>
    {
        if (language != null)
        {
            (LastConfirmation = ChangeLanguage(language)).Forget(Logger, "PlayerCardSelectLanguageSubView.ChangeLanguage");
        }
    });

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.SupportedLanguages.BindTo(_listView!.UpdateContent);
        ViewModel.CurrentLanguage.BindTo(_listView.SelectItem);
    }

    public async Task ChangeLanguage(LanguageData languageData)
    {
        _fadePanel!.InstantShowFadePanel();
        try
        {
            await ViewModel.ChangeLanguageAsync(languageData.LanguageCode ?? string.Empty);
        }
        catch (TimeoutException error)
        {
            Logger.LogHandledException(error);
            NoWifiSymbol.InstanceIn(Runtime)?.ShowAndBlink(PlayerCardSelectCountrySubView.NoConnectionBlinkSeconds);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
        ShowChrome();
        await _fadePanel.HideFadePanelAsync();
        Close();
    }
}

/// <summary>
/// The graphics choice. Confirming stores the preset and closes; the settings page applies it. A failure to store
/// leaves the popup open.
/// </summary>
public class PlayerCardSelectGraphicsConfigSubView : PlayerCardChoiceSubView<PlayerCardSelectGraphicsConfigSubViewModel>, IPlayerCardSelectGraphicsConfigSubView
{
    [Authored]
    internal PlayerCardSelectGraphicsConfigsListView? _listView;

    protected override void Initialize() => _listView!.OnConfirmSelection(configuration =>
    {
        if (configuration != null)
        {
            (LastConfirmation = OnConfirmButtonClick(configuration)).Forget(Logger, "PlayerCardSelectGraphicsConfigSubView.OnConfirmButtonClick");
        }
    });

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.GraphicsConfigurations.BindTo(_listView!.UpdateContent);
        ViewModel.GraphicsSettings.BindTo(OnGraphicsSettingsChanged);
    }

    public async Task OnConfirmButtonClick(GraphicsConfiguration graphicsConfiguration)
    {
        ShowChrome();
        try
        {
            await ViewModel.ChangeLocalGraphicsSettingsAsync(graphicsConfiguration.GraphicConfigName);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            return;
        }
        Close();
    }

    // The stored copy may differ from the preset in anything but its id.
    private void OnGraphicsSettingsChanged(GraphicsSettings settings) =>
        _listView!.SelectItem(ViewModel.GraphicsConfigurations.FirstOrDefault(configuration =>
            string.Equals(configuration.Id, settings.CurrentConfig?.Id, StringComparison.Ordinal)));
}
