using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>The catch decided for a cast.</summary>
public class CastResponse
{
    public CastResponse(CurrentCatchDto currentCatchDto, List<InventoryItemBaseDto> modifiedResourceDtos)
    {
        CurrentCatchDto = currentCatchDto;
        ModifiedResourceDtos = modifiedResourceDtos;
    }

    /// <summary>The catch the backend decided for this cast.</summary>
    [ValidateObject]
    [Required]
    public CurrentCatchDto CurrentCatchDto { get; }

    /// <summary>Inventory items the cast changed.</summary>
    [ValidateObject]
    [Required]
    public List<InventoryItemBaseDto> ModifiedResourceDtos { get; }
}
