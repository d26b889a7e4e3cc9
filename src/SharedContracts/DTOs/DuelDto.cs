using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>A ranked duel between two players.</summary>
public class DuelDto
{
    public DuelDto(
        Guid id,
        Guid starterUserId,
        Guid? joinerUserId,
        float starterEloRating,
        DuelDto.State currentState,
        Guid? winnerUserId,
        bool starterConfirmed,
        bool joinerConfirmed,
        DateTime createdTime,
        DateTime? negotiationStartedTime,
        DateTime? startedTime,
        DateTime? endTime,
        IReadOnlyDictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>> catchTop,
        string? locationId,
        IReadOnlyDictionary<string, DuelDto.DuelDisplayInfoData> displayInfoData,
        IReadOnlyDictionary<string, DuelDto.DuelTotalRewardInfoData> totalRewardInfoData)
    {
        Id = id;
        StarterUserId = starterUserId;
        JoinerUserId = joinerUserId;
        StarterEloRating = starterEloRating;
        CurrentState = currentState;
        WinnerUserId = winnerUserId;
        StarterConfirmed = starterConfirmed;
        JoinerConfirmed = joinerConfirmed;
        CreatedTime = createdTime;
        NegotiationStartedTime = negotiationStartedTime;
        StartedTime = startedTime;
        EndTime = endTime;
        CatchTop = catchTop;
        LocationId = locationId;
        DisplayInfoData = displayInfoData;
        TotalRewardInfoData = totalRewardInfoData;
    }

    /// <summary>Duel id.</summary>
    [RequiredGuid]
    public Guid Id { get; }

    /// <summary>The player who started the duel.</summary>
    public Guid StarterUserId { get; }

    /// <summary>The opponent; null until one joins.</summary>
    public Guid? JoinerUserId { get; }

    /// <summary>The starter's rating.</summary>
    public float StarterEloRating { get; }

    /// <summary>Duel state.</summary>
    public DuelDto.State CurrentState { get; }

    /// <summary>The winner; null until decided.</summary>
    public Guid? WinnerUserId { get; }

    /// <summary>The starter confirmed.</summary>
    public bool StarterConfirmed { get; }

    /// <summary>The opponent confirmed.</summary>
    public bool JoinerConfirmed { get; }

    /// <summary>Creation.</summary>
    public DateTime CreatedTime { get; }

    /// <summary>Start of confirmation.</summary>
    public DateTime? NegotiationStartedTime { get; }

    /// <summary>Start of play.</summary>
    public DateTime? StartedTime { get; }

    /// <summary>End of play.</summary>
    public DateTime? EndTime { get; }

    /// <summary>Each player's best catches, keyed by player id.</summary>
    [Required]
    [ValidateObject]
    public IReadOnlyDictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>> CatchTop { get; }

    /// <summary>The duel's location.</summary>
    public string? LocationId { get; }

    /// <summary>Each player's name and country, keyed by player id text.</summary>
    [Required]
    [ValidateObject]
    public IReadOnlyDictionary<string, DuelDto.DuelDisplayInfoData> DisplayInfoData { get; }

    /// <summary>Each player's duel rewards, keyed by player id text.</summary>
    [Required]
    [ValidateObject]
    public IReadOnlyDictionary<string, DuelDto.DuelTotalRewardInfoData> TotalRewardInfoData { get; }

    /// <summary>The stage a duel is in.</summary>
    public enum State
    {
        Pending = 0,
        Negotiating = 1,
        InProgress = 2,
        Finished = 3,
        Rejoining = 4,
        CanceledByStarter = 5,
        CanceledDueToRejoin = 6,
        FinishedWithoutLeague = 7,
        CanceledDueToConfirmationTimeout = 8,
        Reserved = 9,
    }

    /// <summary>A duel player's name and country.</summary>
    public class DuelDisplayInfoData
    {
        public DuelDisplayInfoData(string displayName, string countryCode)
        {
            DisplayName = displayName;
            CountryCode = countryCode;
        }

        /// <summary>Display name.</summary>
        [Required]
        public string DisplayName { get; }

        /// <summary>Country.</summary>
        [Required]
        [MinLength(2)]
        public string CountryCode { get; }
    }

    /// <summary>A duel player's rewards.</summary>
    public class DuelTotalRewardInfoData
    {
        public DuelTotalRewardInfoData(int coins, int seasonPassTokens)
        {
            Coins = coins;
            SeasonPassTokens = seasonPassTokens;
        }

        /// <summary>Coins won.</summary>
        public int Coins { get; }

        /// <summary>Season-pass tokens won.</summary>
        public int SeasonPassTokens { get; }
    }
}
