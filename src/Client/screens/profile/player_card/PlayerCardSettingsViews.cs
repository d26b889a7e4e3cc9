/*
 * Draws the settings page and passes its clicks on. Bindings carry stored values from the view
 * models to the buttons and switches; clicks on a switch run an action of the view model, and
 * clicks on the language or graphics button call back into the card that owns the page. The click
 * handlers do not flip a switch themselves: it follows its bindable. The page finds the sound
 * block among its sub views during Initialize, which has to run before the page is shown or
 * hidden.
 */
using BackendAPI.Domain.Entities;
using Helpers.Audio;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime.DeviceStore;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The language button: the language's own name, never translated.</summary>
public class PlayerCardSettingsLanguageSelector : ButtonViewComponent<LanguageData>
{
    [Authored]
    internal TextLabel? _label;

    public override void SetData(LanguageData data)
    {
        // Null data or a language without a name leaves the label as it was.
        if (data?.LanguageName is { } name)
        {
            UpdateLanguageText(name);
        }
    }

    public void UpdateLanguageText(string name) => _label!.SetLiteralText(name);
}

/// <summary>The graphics button: the preset's translated name.</summary>
public class PlayerCardSettingsGraphicsConfigSelector : ButtonViewComponent<GraphicsConfiguration>
{
    [Authored]
    internal TextLabel? _label;

    public override void SetData(GraphicsConfiguration data)
    {
        // Stricter than the language button: a missing preset is an error here and does not leave
        // the old text standing.
        if (data == null)
        {
            throw new ArgumentNullException(nameof(data), "Data cannot be null");
        }
        UpdateGraphicsText(data.LocalizationKey);
    }

    public void UpdateGraphicsText(string key) => _label.SetLocalizationKey(key);
}

/// <summary>The sound block of the settings page.</summary>
public interface IPlayerCardSettingsSoundButtonSubView : ISubView
{
}

/// <summary>Three switches, in order sound effects, ambient sound and vibration; each shows what is stored.</summary>
public class PlayerCardSettingsSoundButtonSubView : SubView<PlayerCardSoundSettingsSubViewModel>, IPlayerCardSettingsSoundButtonSubView
{
    /// <summary>
    /// Position decides meaning: index 0 is sound effects, 1 ambient sound, 2 vibration.
    /// SetupDataBindings and SetupActionCallbacks both rely on it, so reordering the list swaps
    /// switches, and fewer than three entries throw on indexing.
    /// </summary>
    [Authored]
    internal List<ToggleButtonViewComponent> _toggleButtons = [];

    /// <summary>The last switch action started; tests wait for it.</summary>
    internal Task LastToggle { get; private set; } = Task.CompletedTask;

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
        // Shows whatever the list holds, while the bindings and actions touch only the first three
        // entries.
        foreach (var toggle in _toggleButtons)
        {
            toggle.InstantShow();
        }
    }

    protected override void HideView()
    {
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        // The index used here must match the one in SetupActionCallbacks, or a click would change
        // one setting while another switch shows it.
        ViewModel.SoundEffectsOn.BindTo(_toggleButtons[0].ToggleButton);
        ViewModel.AmbientSoundOn.BindTo(_toggleButtons[1].ToggleButton);
        ViewModel.VibrationOn.BindTo(_toggleButtons[2].ToggleButton);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        Wire(_toggleButtons[0], ViewModel.ToggleSoundEffectsAction);
        Wire(_toggleButtons[1], ViewModel.ToggleAmbientSoundAction);
        Wire(_toggleButtons[2], ViewModel.ToggleVibrationAction);
    }

    /// <summary>
    /// Adds a listener on each call, so wiring the same switch twice would run its action twice per
    /// click.
    /// </summary>
    private void Wire(ToggleButtonViewComponent toggle, IAction action) =>
        toggle.AddBehaviour(ButtonBehaviourType.PointerClick).Event.AddListener(() =>
        {
            AudioManager.Play(SoundEffect.ButtonClick);
            (LastToggle = Logged(action.ExecuteAsync)).Forget(Logger, "PlayerCardSettingsSoundButtonSubView.Toggle");
        });

    /// <summary>
    /// Takes the operation as a function and calls it inside the try, so an exception thrown before
    /// the first await is logged too. The returned task therefore completes normally even when the
    /// action fails.
    /// </summary>
    internal async Task Logged(Func<Task> operation)
    {
        try
        {
            await operation();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>The settings page of the player card.</summary>
public interface IPlayerCardSettingsTabSubView : ITabSubView
{
    /// <summary>The card's ways of opening the language and the graphics choice.</summary>
    void SetActionCallbacks(Action onLanguageSelect, Action onGraphicsSelect);
}

/// <summary>The settings page: the sound block, the language and graphics buttons and the unit switch.</summary>
public class PlayerCardSettingsTabSubView : TabSubView<PlayerCardSettingsSubViewModel>, IPlayerCardSettingsTabSubView
{
    [Authored]
    internal PlayerCardSettingsLanguageSelector? _languageSelector;

    [Authored]
    internal PlayerCardSettingsGraphicsConfigSelector? _graphicsSelector;

    [Authored]
    internal ToggleButtonViewComponent? _useImperialSystemToggle;

    private IPlayerCardSettingsSoundButtonSubView? _soundSubView;
    /// <summary>
    /// Read at the moment of the click, not when the buttons are wired, so SetActionCallbacks may
    /// come before or after SetupActionCallbacks. Until it is called, a click does nothing.
    /// </summary>
    private Action? _onLanguageSelect;
    private Action? _onGraphicsSelect;

    public override int TabIndex => 4;

    /// <summary>The last unit switch started; tests wait for it.</summary>
    internal Task LastUnitToggle { get; private set; } = Task.CompletedTask;

    public void SetActionCallbacks(Action onLanguageSelect, Action onGraphicsSelect)
    {
        _onLanguageSelect = onLanguageSelect;
        _onGraphicsSelect = onGraphicsSelect;
    }

    protected override void Initialize()
    {
        base.Initialize();
        // Exactly one sound block must be among the sub views; none or two make Single throw
        // during initialization.
        _soundSubView = SubViews.OfType<IPlayerCardSettingsSoundButtonSubView>().Single();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.CurrentLanguage.BindTo(_languageSelector!.SetData);
        // Goes through a method of its own because the button takes the preset, not the whole
        // graphics record.
        ViewModel.GraphicsSettings.BindTo(OnGraphicsSettingsChanged);
        ViewModel.UseImperialSystem.BindTo(_useImperialSystemToggle!.ToggleButton);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        _languageSelector!.SetClickAction(() => _onLanguageSelect?.Invoke());
        _graphicsSelector!.SetClickAction(() => _onGraphicsSelect?.Invoke());
        // The sound plays at once, before the action has started, so it is heard even if the
        // switch then fails.
        _useImperialSystemToggle!.AddBehaviour(ButtonBehaviourType.PointerClick).Event.AddListener(() =>
        {
            AudioManager.Play(SoundEffect.ButtonClick);
            (LastUnitToggle = ToggleUnitsAsync()).Forget(Logger, "PlayerCardSettingsTabSubView.ToggleUnitsAsync");
        });
    }

    protected override void ShowView()
    {
        base.ShowView();
        // The sound block is a separate sub view, so the page has to show it explicitly, along
        // with its own buttons and switch.
        _soundSubView!.InstantShow();
        _languageSelector!.InstantShow();
        _graphicsSelector!.InstantShow();
        _useImperialSystemToggle!.InstantShow();
    }

    protected override void HideView()
    {
        base.HideView();
        _soundSubView!.InstantHide();
        // Leaving the page also brings the top bar into view.
        TopBarController.InstantShow();
    }

    /// <summary>
    /// A record without a preset passes the null on and ends in SetData's ArgumentNullException.
    /// </summary>
    private void OnGraphicsSettingsChanged(GraphicsSettings settings) => _graphicsSelector!.SetData(settings.CurrentConfig!);

    /// <summary>
    /// Ends its own failures in the log, so LastUnitToggle completes normally. On failure the
    /// switch is not touched here and goes on following UseImperialSystem.
    /// </summary>
    private async Task ToggleUnitsAsync()
    {
        try
        {
            await ViewModel.ToggleUseImperialSystemAction.ExecuteAsync();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}
