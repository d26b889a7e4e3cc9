using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Services;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>
/// The cast panel's view model: the player's power-ups with their owned amounts, which of them are equipped
/// for the next cast, and the game mode being played. The panel is inactive when its screen opens; the screen
/// shows it in the idle state.
/// </summary>
public class CastSubViewModel : SubViewModel
{
    private readonly IRepository<InventoryItemPowerUp> _powerUpRepository;
    private readonly IPowerUpService _powerUpService;
    private readonly IRepository<PlayModeInfoData> _selectedGameModeRepository;

    public CastSubViewModel(IRepositoryFactory repositoryFactory, IPowerUpService powerUpService)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _powerUpService = powerUpService;
        _powerUpRepository = repositoryFactory.RepositoryOf<InventoryItemPowerUp>();
        _selectedGameModeRepository = repositoryFactory.RepositoryOf<PlayModeInfoData>();
    }

    /// <summary>The power-up records seen, each added or changed record put in by equality.</summary>
    public BindableList<InventoryItemPowerUp> PowerUps { get; } = new();

    /// <summary>The ids of the equipped power-ups, as the power-up service lists them.</summary>
    public Bindable<IReadOnlyList<string>> EquippedPowerUpIds { get; } = new();

    public Bindable<GameMode> SelectedGameMode { get; } = new();

    /// <summary>Publishes the equipped ids, puts in every power-up record, then publishes the game mode of the single play-mode record.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        EquippedPowerUpIds.SetPropertyValue(_powerUpService.GetActivePowerUps());
        foreach (var powerUp in (await _powerUpRepository.GetAsync(_ => true)).ToList())
        {
            await UpsertPowerUpsAsync(powerUp);
        }
        var playMode = (await _selectedGameModeRepository.GetAsync(_ => true)).Single();
        SelectedGameMode.SetPropertyValue(playMode.GameMode);
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _powerUpRepository.ItemChanged += OnPowerUpsChanged;
        _powerUpRepository.ItemAdded += OnPowerUpsChanged;
        _selectedGameModeRepository.ItemChanged += OnSelectedGameModeChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _powerUpRepository.ItemChanged -= OnPowerUpsChanged;
        _powerUpRepository.ItemAdded -= OnPowerUpsChanged;
        _selectedGameModeRepository.ItemChanged -= OnSelectedGameModeChanged;
    }

    public Task EquipPowerUpAsync(string powerUpId) => ChangeEquippedAsync(powerUpId, equip: true);

    public Task UnequipPowerUpAsync(string powerUpId) => ChangeEquippedAsync(powerUpId, equip: false);

    public Task<bool> IsPowerUpEquipped(string powerUpId) => _powerUpService.IsPowerUpActiveAsync(powerUpId);

    public void SetSelectedGameMode(GameMode gameMode) => SelectedGameMode.SetPropertyValue(gameMode);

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

    /// <summary>Replaces the equal record in the list or appends it; a power-up that has run out is unequipped.</summary>
    private async Task UpsertPowerUpsAsync(InventoryItemPowerUp powerUp)
    {
        int index = PowerUps.IndexOf(powerUp);
        if (index >= 0)
        {
            PowerUps[index] = powerUp;
        }
        else
        {
            PowerUps.Add(powerUp);
        }
        if (powerUp.AmountOwned <= 0)
        {
            await _powerUpService.DeactivatePowerUpAsync(powerUp.ConfigId);
            EquippedPowerUpIds.SetPropertyValue(_powerUpService.GetActivePowerUps());
        }
    }

    private async Task ChangeEquippedAsync(string powerUpId, bool equip)
    {
        var owned = (await _powerUpRepository.GetAsync(powerUp => powerUp.ConfigId == powerUpId)).FirstOrDefault();
        if (owned == null || owned.AmountOwned < 1)
        {
            throw new ArgumentException("No PowerUps of type " + powerUpId + " in players inventory!");
        }
        if (equip)
        {
            await _powerUpService.ActivatePowerUpAsync(powerUpId);
        }
        else
        {
            await _powerUpService.DeactivatePowerUpAsync(powerUpId);
        }
    }

    private void OnPowerUpsChanged(InventoryItemPowerUp powerUp) => OnPowerUpsChangedAsync(powerUp).Forget(Logger, "CastSubViewModel.OnPowerUpsChanged");


    private async Task OnPowerUpsChangedAsync(InventoryItemPowerUp powerUp)
    {
        try
        {
            await UpsertPowerUpsAsync(powerUp);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    private void OnSelectedGameModeChanged(PlayModeInfoData playMode) => SelectedGameMode.SetPropertyValue(playMode.GameMode);
}
