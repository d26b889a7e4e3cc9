using Actions.SettingsActions;
using Player;
using SharedContracts.Exceptions;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The display-name field.</summary>
public interface IPlayerCardAccountInfoChangeDisplayNameViewComponent : IViewComponent
{
    /// <summary>Shows the name and remembers it, raising no change of the field.</summary>
    void SetName(string name);

    /// <summary>Calls <paramref name="onNameChanged"/> with the field's text when an edit ends.</summary>
    void SetupCallbackActions(Action<string> onNameChanged);

    /// <summary>Gives the field the focus.</summary>
    void Select();

    /// <summary>Shows the last name given again, raising no change of the field.</summary>
    void ResetInput();
}

/// <summary>
/// The one-line name field. It takes letters, digits, space, "-" and "_", the characters the backend accepts in a
/// name, and shows what it holds as plain text.
/// </summary>
public class PlayerCardAccountInfoChangeDisplayNameViewComponent : ViewComponent, IPlayerCardAccountInfoChangeDisplayNameViewComponent
{
    [Authored]
    internal TextInput? _nameInputField;

    internal string _currentDisplayName = string.Empty;

    private Action<string>? _onNameChanged;

    /// <summary>The characters a display name may hold.</summary>
    public static bool IsNameCharacter(char character) => char.IsLetterOrDigit(character) || character is ' ' or '-' or '_';

    protected override void Initialize()
    {
        var field = Field;
        field.CharacterValidation = IsNameCharacter;
        field.OnEndEdit.AddListener(text => _onNameChanged?.Invoke(text));
    }

    public void SetName(string name)
    {
        _currentDisplayName = name ?? string.Empty;
        Field.SetTextWithoutNotify(_currentDisplayName);
    }

    public void SetupCallbackActions(Action<string> onNameChanged) => _onNameChanged = onNameChanged;

    public void Select() => Field.ActivateInput();

    public void ResetInput() => Field.SetTextWithoutNotify(_currentDisplayName);

    private TextInput Field => _nameInputField ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no name field.");
}

/// <summary>The country button: the flag and the country's name, a spinner over it until a flag has arrived.</summary>
public class PlayerCardAccountInfoCountrySelector : ButtonViewComponent<FlagInfo>
{
    [Authored]
    internal TextLabel? _buttonText;

    [Authored]
    internal Image? _countryIcon;

    [Authored]
    internal FadePanel? _loaderFadePanel;

    public override void SetData(FlagInfo data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _countryIcon!.Sprite = data.FlagSprite;
        _buttonText!.SetLiteralText(data.FlagName ?? string.Empty);
        ToggleLoaderFadePanel(false);
    }

    public void ToggleLoaderFadePanel(bool active)
    {
        if (active)
        {
            _loaderFadePanel!.InstantShowFadePanel();
        }
        else
        {
            _loaderFadePanel!.InstantHideFadePanel();
        }
    }

    protected override void ShowComponent()
    {
        base.ShowComponent();
        ToggleLoaderFadePanel(true);
    }
}

/// <summary>The account info block of the account page.</summary>
public interface IPlayerCardAccountInfoSubView : ISubView
{
    /// <summary>The callback the country button runs.</summary>
    void SetActionCallbacks(Action onCountrySelectClicked);
}

/// <summary>
/// The name field and the country button. A rename the client or the backend refuses asks for another name; any
/// other failure puts the stored name back and says why in a short message.
/// </summary>
public class PlayerCardAccountInfoSubView : SubView<PlayerCardAccountInfoSubViewModel>, IPlayerCardAccountInfoSubView
{
    internal const string LengthErrorKey = "Change_Display_Name_Error_Length", UniqueErrorKey = "Change_Display_Name_Error_Unique";
    internal const string NoConnectionKey = "Check_Internet_Connection", UnknownErrorKey = "Unknown_Error_Description";

    internal IPlayerCardAccountInfoChangeDisplayNameViewComponent? _changeNameViewComponent;
    internal PlayerCardAccountInfoCountrySelector? _countrySelector;
    private Action? _onCountrySelectedCliked;

    /// <summary>The last rename started by the field; tests wait for it.</summary>
    internal Task LastNameChange { get; private set; } = Task.CompletedTask;

    public void SetActionCallbacks(Action onCountrySelectClicked) => _onCountrySelectedCliked = onCountrySelectClicked;

    protected override void Initialize()
    {
        _changeNameViewComponent = GetViewComponent<IPlayerCardAccountInfoChangeDisplayNameViewComponent>();
        _countrySelector = GetViewComponent<PlayerCardAccountInfoCountrySelector>();
    }

    protected override void ShowView()
    {
        _changeNameViewComponent!.InstantShow();
        _countrySelector!.InstantShow();
    }

    protected override void HideView()
    {
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.DisplayName.BindTo(OnDisplayNameChanged);
        ViewModel.PlayersCountryFlag.BindTo(OnPlayersFlagChanged);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        _changeNameViewComponent!.SetupCallbackActions(ChangeDisplayName);
        _countrySelector!.SetClickAction(OnCountryButtonClick);
    }

    /// <summary>The field's end of edit; the rename runs on without the field waiting for it.</summary>
    public void ChangeDisplayName(string name) => (LastNameChange = ChangeDisplayNameAsync(name)).Forget(Logger, "PlayerCardAccountInfoSubView.ChangeDisplayNameAsync");

    public void OnCountryButtonClick() => _onCountrySelectedCliked?.Invoke();

    public void OnDisplayNameChanged(string name) => _changeNameViewComponent!.SetName(name);

    public void OnPlayersFlagChanged(FlagInfo flag) => _countrySelector!.SetData(flag);

    private async Task ChangeDisplayNameAsync(string name)
    {
        try
        {
            await ViewModel.ChangeNameAsync(name);
        }
        catch (DisplayNameLengthException)
        {
            await AskForAnotherNameAsync(LengthErrorKey);
        }
        catch (DisplayNameAlreadyExistsException)
        {
            await AskForAnotherNameAsync(UniqueErrorKey);
        }
        catch (Exception error)
        {
            // The backend kept the old name, so the field shows it again rather than a name nobody stored.
            if (error is TimeoutException)
            {
                Logger.LogHandledException(error);
            }
            else
            {
                Logger.LogUnhandledException(error);
            }
            _changeNameViewComponent!.SetName(ViewModel.StoredDisplayName);
            await ViewManager.ShowLocalizedContextualMessageAsync(error is TimeoutException ? NoConnectionKey : UnknownErrorKey);
        }
    }

    private async Task AskForAnotherNameAsync(string bodyKey)
    {
        await ViewManager.ConfirmWithPopupAsync("Error", bodyKey, "Try_Another");
        _changeNameViewComponent!.ResetInput();
        _changeNameViewComponent.Select();
    }
}
