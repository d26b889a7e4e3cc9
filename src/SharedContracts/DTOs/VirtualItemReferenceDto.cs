using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>An amount of one virtual item, named by its configuration id (rewards, prices, pack contents).</summary>
public class VirtualItemReferenceDto
{
    public VirtualItemReferenceDto(int amount, string virtualItemId)
    {
        Amount = amount;
        VirtualItemId = virtualItemId;
    }

    [Range(1, int.MaxValue)]
    public int Amount { get; }

    [Required]
    [ValidateObject]
    public string VirtualItemId { get; }
}
