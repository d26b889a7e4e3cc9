using Kavel.Repository.Client;
using TidecallClient.Data.Runtime.DeviceStore;

namespace TidecallClient.Services.Implementations;

/// <summary>
/// The equipped set is one device-stored record per equipped power-up, keyed by its configuration id. The
/// service keeps no rule of its own; the cast panel decides what may be equipped.
/// </summary>
public sealed class PowerUpService : IPowerUpService
{
    private readonly IRepository<EquippedPowerUp> _equippedPowerUpRepository;

    public PowerUpService(IRepository<EquippedPowerUp> equippedPowerUpRepository)
    {
        ArgumentNullException.ThrowIfNull(equippedPowerUpRepository);
        _equippedPowerUpRepository = equippedPowerUpRepository;
    }

    public async Task ActivatePowerUpAsync(string powerUpId)
    {
        if (!await _equippedPowerUpRepository.ExistsAsync(powerUpId))
        {
            await _equippedPowerUpRepository.CreateAsync(new EquippedPowerUp(powerUpId));
        }
    }

    public async Task DeactivatePowerUpAsync(string powerUpId)
    {
        if (await _equippedPowerUpRepository.ExistsAsync(powerUpId))
        {
            await _equippedPowerUpRepository.DeleteAsync(powerUpId);
        }
    }

    public IReadOnlyList<string> GetActivePowerUps() => _equippedPowerUpRepository.Get(_ => true).Select(item => item.Id).ToList();

    public async Task<bool> IsPowerUpActiveAsync(string powerUpId) => await _equippedPowerUpRepository.ExistsAsync(powerUpId);
}
