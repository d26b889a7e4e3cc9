/*
 * Carries only the configuration id, which the base stores and requires.
 */
namespace SharedContracts.DTOs.LiveOps.Configs;

/// <summary>Configuration of a tour.</summary>
public class LiveOpConfigTourDto : LiveOpConfigBaseDto
{
    public LiveOpConfigTourDto(string id)
        : base(id)
    {
    }
}
