namespace TidecallClient.Services;

/// <summary>The power-ups the player has equipped for the next casts, kept on the device.</summary>
public interface IPowerUpService
{
    Task ActivatePowerUpAsync(string powerUpId);

    Task DeactivatePowerUpAsync(string powerUpId);

    /// <summary>The configuration ids of the equipped power-ups, in the repository's order.</summary>
    IReadOnlyList<string> GetActivePowerUps();

    Task<bool> IsPowerUpActiveAsync(string powerUpId);
}
