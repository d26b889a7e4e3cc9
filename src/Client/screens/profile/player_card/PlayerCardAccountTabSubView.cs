using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The account page of the player card.</summary>
public interface IPlayerCardAccountTabSubView : ITabSubView
{
    /// <summary>The card's way of opening the country choice.</summary>
    void SetActionCallbacks(Action onCountrySelectClicked);
}

/// <summary>
/// The account page: the player id, this device's id (masked: it signs the device in) and the game's version, a
/// button that copies the two ids as the labels show them, the account info block and the account settings block.
/// </summary>
public class PlayerCardAccountTabSubView : TabSubView<PlayerCardAccountSubViewModel>, IPlayerCardAccountTabSubView
{
    internal const string PlayerIdPrefix = "Player Id: ", DeviceIdPrefix = "Device Id: ", GameVersionPrefix = "Game Version: ";
    internal const string CopiedMessage = "Copied to clipboard";

    [Authored]
    internal TextLabel? _playerIdLabel;

    [Authored]
    internal TextLabel? _deviceIdLabel;

    [Authored]
    internal TextLabel? _gameVersionLabel;

    [Authored]
    internal UIButton? _copyButton;

    private IPlayerCardAccountInfoSubView? _playerCardAccountInfoAccountSubView;
    private Action? _onCountrySelectClicked;
    private string _userId = string.Empty;
    private string _maskedDeviceId = string.Empty;

    public override int TabIndex => 3;

    public void SetActionCallbacks(Action onCountrySelectClicked) => _onCountrySelectClicked = onCountrySelectClicked;

    protected override void Initialize()
    {
        base.Initialize();
        _playerCardAccountInfoAccountSubView = SubViews.OfType<IPlayerCardAccountInfoSubView>().Single();
        _copyButton!.OnClickBehaviour.Event.AddListener(CopyDeviceAndUserIdToClipboard);
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.UserId.BindTo(OnUserIdChanged);
        ViewModel.DeviceId.BindTo(OnDeviceIdChanged);
        ViewModel.ApplicationVersion.BindTo(OnAppVersionChanged);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        _playerCardAccountInfoAccountSubView!.SetActionCallbacks(ShowCountries);
    }

    /// <summary>Two lines, each id after its label, the device id masked as on the page; no sound.</summary>
    public void CopyDeviceAndUserIdToClipboard()
    {
        Runtime.Application.Clipboard.Text = DeviceIdPrefix + _maskedDeviceId + "\n" + PlayerIdPrefix + _userId;
        ViewManager.ShowContextualMessageAsync(CopiedMessage).Forget(Logger, "PlayerCardAccountTabSubView.ShowContextualMessageAsync");
    }

    public void ShowCountries() => _onCountrySelectClicked?.Invoke();

    public void OnUserIdChanged(string id)
    {
        _userId = id ?? string.Empty;
        _playerIdLabel!.SetLiteralText(PlayerIdPrefix + _userId);
    }

    public void OnAppVersionChanged(string version) => _gameVersionLabel!.SetLiteralText(GameVersionPrefix + version);

    private void OnDeviceIdChanged(string deviceId)
    {
        _maskedDeviceId = DeviceIdMask.Mask(deviceId);
        _deviceIdLabel!.SetLiteralText(DeviceIdPrefix + _maskedDeviceId);
    }
}
