/*
 * Holds an offer's schedule, limits and display settings in settable properties without a
 * constructor, so a property left unset keeps its type's default.
 */
namespace SharedContracts.DTOs;

/// <summary>An offer definition.</summary>
public class OfferDto
{
    public bool Active { get; set; }

    public long StartDate { get; set; }

    /// <summary>
    /// Nullable, unlike StartDate, so a missing end stays distinct from zero.
    /// </summary>
    public long? EndDate { get; set; }

    public long DurationInSeconds { get; set; }

    public int NumberOfPurchases { get; set; }

    public int Priority { get; set; }

    public bool ShowInShop { get; set; }

    public UIOfferConfigDto? UIConfig { get; set; }

    public List<string>? Segment { get; set; }

    public List<string>? TriggerActions { get; set; }

    public string? Analytics { get; set; }

    public long TimeStampExpires { get; set; }
}
