/*
 * Adds nothing to the base id; its type alone sets it apart.
 */
namespace SharedContracts.DTOs.VirtualItems;

/// <summary>The season-pass token.</summary>
public class VirtualItemSeasonPassTokenDto : VirtualItemBaseDto
{
    public VirtualItemSeasonPassTokenDto(string id)
        : base(id)
    {
    }
}
