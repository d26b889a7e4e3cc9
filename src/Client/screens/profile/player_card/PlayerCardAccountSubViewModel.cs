using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>Who the player is to the backend: the player id, this device's id and the game's version.</summary>
public class PlayerCardAccountSubViewModel : SubViewModel
{
    private readonly IUserService _userService;
    private readonly IRepository<LocalGameData> _localGameDataRepository;
    private readonly Tidecall.Engine.Device.Application _application;

    public PlayerCardAccountSubViewModel(IUserService userService, IRepository<LocalGameData> localGameDataRepository,
        Tidecall.Engine.Device.Application application)
    {
        _userService = userService;
        _localGameDataRepository = localGameDataRepository;
        _application = application;
    }

    public Bindable<string> UserId { get; } = new();

    public Bindable<string> ApplicationVersion { get; } = new();

    /// <summary>The device id in full; it signs the device in, so whoever shows it masks it.</summary>
    public Bindable<string> DeviceId { get; } = new();

    /// <summary>Fails without a signed-in player, or without exactly one device record.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var userId = (_userService.CurrentUser ?? throw new InvalidOperationException("The account page needs a signed-in player.")).UserId;
        var localGameData = _localGameDataRepository.Get(_ => true).Single();
        DeviceId.SetPropertyValue(localGameData.DeviceUniqueIdentifier ?? string.Empty);
        UserId.SetPropertyValue(userId);
        ApplicationVersion.SetPropertyValue(_application.Version);
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}

/// <summary>How the device id is shown: it signs the device in, so only its ends are.</summary>
public static class DeviceIdMask
{
    private const int Visible = 4;
    private const string Hidden = "****";

    /// <summary>The first and last four characters around "****"; an id too short to keep both ends shows nothing of itself.</summary>
    public static string Mask(string? deviceId)
    {
        if (string.IsNullOrEmpty(deviceId))
        {
            return string.Empty;
        }
        return deviceId.Length <= 2 * Visible ? Hidden : string.Concat(deviceId.AsSpan(0, Visible), Hidden, deviceId.AsSpan(deviceId.Length - Visible));
    }
}
