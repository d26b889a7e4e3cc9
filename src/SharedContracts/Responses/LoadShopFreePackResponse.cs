/*
 * Wraps the shop's free-pack state in a response whose validation also runs the wrapped object's
 * own rules.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>The shop's free-pack state.</summary>
public class LoadShopFreePackResponse
{
    public LoadShopFreePackResponse(ShopFreePackDataDto shopFreePackDataDto)
    {
        // A null is stored unchecked; it fails only on validation, through Required.
        ShopFreePackDataDto = shopFreePackDataDto;
    }

    /// <summary>The shop free-pack state.</summary>
    [Required]
    [ValidateObject]
    public ShopFreePackDataDto ShopFreePackDataDto { get; set; }
}
