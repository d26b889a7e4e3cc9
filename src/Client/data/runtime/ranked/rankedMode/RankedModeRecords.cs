/*
 * Provides settable duel records, which are filled from the backend's DTOs by explicit casts, and
 * the message that names a duel to confirm. The display and reward types share their simple names
 * with types nested in Duel but are unrelated to them, so neither converts to the other.
 */
using SharedContracts.DTOs;

namespace RankedMode;

/// <summary>How a player is shown in a duel.</summary>
public class DuelDisplayInfoData : ICloneable
{
    public string? DisplayName { get; set; }

    public string? CountryCode { get; set; }

    public object Clone() => new DuelDisplayInfoData { DisplayName = DisplayName, CountryCode = CountryCode };

    /// <summary>
    /// A null DTO gives null instead of throwing, so the result needs a null check.
    /// </summary>
    public static explicit operator DuelDisplayInfoData?(DuelDto.DuelDisplayInfoData? dto) =>
        dto == null ? null : new DuelDisplayInfoData { DisplayName = dto.DisplayName, CountryCode = dto.CountryCode };
}

/// <summary>What a player won with a duel.</summary>
public class DuelTotalRewardInfoData : ICloneable
{
    public int Coins { get; set; }

    public int SeasonPassTokens { get; set; }

    /// <summary>
    /// A real copy is needed because the properties can be set; both are ints, so nothing is
    /// shared.
    /// </summary>
    public object Clone() => new DuelTotalRewardInfoData { Coins = Coins, SeasonPassTokens = SeasonPassTokens };

    public static explicit operator DuelTotalRewardInfoData?(DuelDto.DuelTotalRewardInfoData? dto) =>
        dto == null ? null : new DuelTotalRewardInfoData { Coins = dto.Coins, SeasonPassTokens = dto.SeasonPassTokens };
}

/// <summary>The request to confirm a duel.</summary>
public class RequestDuelConfirmationMessage
{
    public string DuelId { get; set; } = string.Empty;
}
