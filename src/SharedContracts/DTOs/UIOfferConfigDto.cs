/*
 * Carries the display settings of an offer as a read-only value, set only through the constructor,
 * which stores its arguments unchecked; the Required attributes take effect only when a validator
 * runs over the object.
 */
using System.ComponentModel.DataAnnotations;

namespace SharedContracts.DTOs;

/// <summary>How an offer is shown.</summary>
public class UIOfferConfigDto
{
    public UIOfferConfigDto(
        string backgroundImageContentKey,
        int? discountPercentage,
        string mainDescriptionLocalizationKey,
        bool showBadge)
    {
        BackgroundImageContentKey = backgroundImageContentKey;
        DiscountPercentage = discountPercentage;
        MainDescriptionLocalizationKey = mainDescriptionLocalizationKey;
        ShowBadge = showBadge;
    }

    [Required]
    public string BackgroundImageContentKey { get; }

    /// <summary>
    /// Null is distinct from zero here, and no range is declared.
    /// </summary>
    public int? DiscountPercentage { get; }

    [Required]
    public string MainDescriptionLocalizationKey { get; }

    public bool ShowBadge { get; }
}
