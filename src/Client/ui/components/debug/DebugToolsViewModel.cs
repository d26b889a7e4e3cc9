using BackendAPI.Services;
using BackendAPI.Services_Abstraction.CloudFunctions;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Debug;

/// <summary>
/// The debug screen's state: which backend the client talks to, the address typed so far, and the switches to
/// another backend or back to the configured one, each ending in a full soft reload.
/// </summary>
public class DebugToolsViewModel : ViewModel
{
    public const string ConnectedToPrefix = "Connected to: ";

    /// <summary>The message shown when the typed text is no host with an optional port.</summary>
    public const string InvalidAddressKey = "Debug_Address_Invalid";

    /// <summary>The message shown when the address is well formed but the override rule does not take it.</summary>
    public const string RefusedAddressKey = "Debug_Address_Refused";

    private readonly ReloadGameManager _reloadGameManager;
    private readonly IAddressOverrideService _addressOverrideService;
    private readonly ICloudFunctionService _cloudFunctionService;
    private string? _ipAddress;

    public DebugToolsViewModel(ReloadGameManager reloadGameManager, IAddressOverrideService addressOverrideService,
        ICloudFunctionService cloudFunctionService)
    {
        _reloadGameManager = reloadGameManager;
        _addressOverrideService = addressOverrideService;
        _cloudFunctionService = cloudFunctionService;
    }

    public Bindable<string> ConnectionInfo { get; } = new();

    /// <summary>The localization key of the message about the last refused address; empty when there is none.</summary>
    public Bindable<string> AddressMessageKey { get; } = new();

    public override Task UpdateDataAsync()
    {
        ConnectionInfo.SetPropertyValue(ConnectedToPrefix + _cloudFunctionService.GetServerAddress());
        return Task.CompletedTask;
    }

    public void OnIpAddressValueChanged(string newValue) => _ipAddress = newValue;

    public void OnIpAddressEndEdit(string newValue) => _ipAddress = newValue;

    /// <summary>
    /// Points the client at the typed backend and reloads; an empty field goes back to the configured backend.
    /// Text that is no host with an optional port, or an address the override rule refuses, stores nothing and
    /// reloads nothing: the screen says why.
    /// </summary>
    public async Task ConnectToServerAsync()
    {
        if (string.IsNullOrWhiteSpace(_ipAddress))
        {
            await ConnectToDefaultServerAsync();
            return;
        }
        if (!BackendAddress.TryBuild(_ipAddress, out var address))
        {
            AddressMessageKey.SetPropertyValue(InvalidAddressKey);
            return;
        }
        _addressOverrideService.SetBaseAddressOverride(address);
        if (!_addressOverrideService.HasOverride() || _addressOverrideService.GetBaseAddressOverride() != address)
        {
            AddressMessageKey.SetPropertyValue(RefusedAddressKey);
            return;
        }
        AddressMessageKey.SetPropertyValue(string.Empty);
        await _reloadGameManager.MakeFullReloadAsync();
    }

    public async Task ConnectToDefaultServerAsync()
    {
        _addressOverrideService.ClearBaseAddressOverride();
        AddressMessageKey.SetPropertyValue(string.Empty);
        await _reloadGameManager.MakeFullReloadAsync();
    }
}
