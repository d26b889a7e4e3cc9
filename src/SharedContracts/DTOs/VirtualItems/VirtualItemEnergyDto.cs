/*
 * Stores the energy cap, refill time and refill amount as plain configuration; it holds no current
 * energy and does no refill arithmetic, which is left to its readers.
 */
namespace SharedContracts.DTOs.VirtualItems;

/// <summary>Energy, with its cap and how it refills.</summary>
public class VirtualItemEnergyDto : VirtualItemBaseDto
{
    public VirtualItemEnergyDto(string id, int maxEnergy, TimeSpan energyRefillTime, int energyRefillAmount)
        : base(id)
    {
        MaxEnergy = maxEnergy;
        EnergyRefillTime = energyRefillTime;
        EnergyRefillAmount = energyRefillAmount;
    }

    public int MaxEnergy { get; }

    public TimeSpan EnergyRefillTime { get; }

    public int EnergyRefillAmount { get; }
}
