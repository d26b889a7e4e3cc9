/*
 * Defines a season by its number, description, backgrounds, tier count, token limits and token
 * cost multiplier. When validated, the three strings must not be null, empty or only white space.
 */
using System.ComponentModel.DataAnnotations;

namespace SharedContracts.DTOs;

/// <summary>A season's definition.</summary>
public class SeasonDataDto
{
    public SeasonDataDto(
        int seasonNumber,
        string seasonDescription,
        string seasonBackground,
        string seasonRewardsBackground,
        int seasonTiersCount,
        List<int> tokensTierLimit,
        int tokenCostMultiplier)
    {
        SeasonNumber = seasonNumber;
        SeasonDescription = seasonDescription;
        SeasonBackground = seasonBackground;
        SeasonRewardsBackground = seasonRewardsBackground;
        // The count is passed separately from tokensTierLimit, so whoever builds the object
        // decides how the two relate.
        SeasonTiersCount = seasonTiersCount;
        TokensTierLimit = tokensTierLimit;
        TokenCostMultiplier = tokenCostMultiplier;
    }

    public int SeasonNumber { get; }

    [Required]
    public string SeasonDescription { get; }

    [Required]
    public string SeasonBackground { get; }

    [Required]
    public string SeasonRewardsBackground { get; }

    public int SeasonTiersCount { get; }

    /// <summary>
    /// Required rejects only null here, so an empty list passes.
    /// </summary>
    [Required]
    public List<int> TokensTierLimit { get; }

    public int TokenCostMultiplier { get; }
}
