/*
 * Adds no data to the base; the type itself marks a league configuration.
 */
namespace SharedContracts.DTOs.LiveOps.Configs;

/// <summary>Configuration of a league.</summary>
public class LiveOpConfigLeagueDto : LiveOpConfigBaseDto
{
    public LiveOpConfigLeagueDto(string id)
        : base(id)
    {
    }
}
