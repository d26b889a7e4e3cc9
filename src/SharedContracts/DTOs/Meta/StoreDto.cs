/*
 * Pairs a store's name with its products. Required rejects a null product list but accepts an
 * empty one, so a store without products passes that check.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.Meta;

/// <summary>The store and its products.</summary>
public class StoreDto
{
    public StoreDto(string name, List<StoreProductDto> products)
    {
        Name = name;
        Products = products;
    }

    /// <summary>Store name.</summary>
    [Required]
    public string Name { get; }

    /// <summary>Its products.</summary>
    [Required]
    [ValidateObject]
    public List<StoreProductDto> Products { get; }
}
