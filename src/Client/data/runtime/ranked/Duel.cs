using Kavel.Repository.Client;
using TidecallClient.Data.Common;

namespace TidecallClient.Data.Runtime;

/// <summary>
/// One ranked duel as the backend reports it; the backend decides every state change and the client only
/// keeps the state it is sent. Never changed after construction.
/// </summary>
public class Duel : Item
{
    private const string UserKeyPrefix = "user_";

    private readonly IReadOnlyDictionary<string, DuelDisplayInfoData> _displayInfoData;
    private readonly IReadOnlyDictionary<string, DuelTotalRewardInfoData> _totalRewardInfoData;

    public Duel()
    {
        StarterUserId = string.Empty;
        LocationId = string.Empty;
        CatchTop = new Dictionary<string, IReadOnlyCollection<CatchTopInfoData>>();
        _displayInfoData = new Dictionary<string, DuelDisplayInfoData>();
        _totalRewardInfoData = new Dictionary<string, DuelTotalRewardInfoData>();
    }

    public Duel(
        string id,
        string starterUserId,
        string? joinerUserId,
        float starterEloRating,
        State currentState,
        string? winnerUserId,
        bool starterConfirmed,
        bool joinerConfirmed,
        DateTime createdTime,
        DateTime? negotiationStartedTime,
        DateTime? startedTime,
        DateTime? endTime,
        IReadOnlyDictionary<string, IReadOnlyCollection<CatchTopInfoData>> catchTop,
        string locationId,
        IReadOnlyDictionary<string, DuelDisplayInfoData> displayInfoData,
        IReadOnlyDictionary<string, DuelTotalRewardInfoData> totalRewardInfoData)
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
        _displayInfoData = displayInfoData;
        _totalRewardInfoData = totalRewardInfoData;
    }

    /// <summary>The user id of the player who requested the duel.</summary>
    public string StarterUserId { get; }

    /// <summary>The opponent's user id; may be empty.</summary>
    public string? JoinerUserId { get; }

    public float StarterEloRating { get; }

    public State CurrentState { get; }

    /// <summary>The winner's user id; may be empty.</summary>
    public string? WinnerUserId { get; }

    public bool StarterConfirmed { get; }

    public bool JoinerConfirmed { get; }

    public DateTime CreatedTime { get; }

    /// <summary>The start of the confirmation phase.</summary>
    public DateTime? NegotiationStartedTime { get; }

    /// <summary>The start of play.</summary>
    public DateTime? StartedTime { get; }

    /// <summary>The end of play.</summary>
    public DateTime? EndTime { get; }

    /// <summary>Each player's top catches, keyed by user id.</summary>
    public IReadOnlyDictionary<string, IReadOnlyCollection<CatchTopInfoData>> CatchTop { get; }

    /// <summary>The location in which the duel is fished.</summary>
    public string LocationId { get; }

    /// <summary>A player's display data, stored under "user_" + user id; a player without an entry fails with the map's key-not-found error.</summary>
    public DuelDisplayInfoData GetDisplayInfoData(string userId) => _displayInfoData[UserKeyPrefix + userId];

    /// <summary>A player's rewards of the duel, stored under "user_" + user id; a player without an entry fails with the map's key-not-found error.</summary>
    public DuelTotalRewardInfoData GetDuelTotalRewardInfoData(string userId) => _totalRewardInfoData[UserKeyPrefix + userId];

    public override object Clone() => this;

    /// <summary>
    /// The states the backend sends. <see cref="Reserved"/> is a state the wire allows but no client flow
    /// reacts to; it is kept so that a duel in it still converts with the rest of its reply.
    /// </summary>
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

    /// <summary>One of a player's top catches in the duel.</summary>
    public class CatchTopInfoData
    {
        public CatchTopInfoData(string catchId, string contentKey, int points, FishRarity catchRarity)
        {
            CatchId = catchId;
            ContentKey = contentKey;
            Points = points;
            CatchRarity = catchRarity;
        }

        public string CatchId { get; }

        /// <summary>The content key of the fish.</summary>
        public string ContentKey { get; }

        public int Points { get; }

        public FishRarity CatchRarity { get; }
    }

    /// <summary>How a player is shown in the duel.</summary>
    public class DuelDisplayInfoData
    {
        public DuelDisplayInfoData(string displayName, string countryCode)
        {
            DisplayName = displayName;
            CountryCode = countryCode;
        }

        public string DisplayName { get; }

        public string CountryCode { get; }
    }

    /// <summary>What a player won with the duel.</summary>
    public class DuelTotalRewardInfoData
    {
        public DuelTotalRewardInfoData(int coins, int seasonPassTokens)
        {
            Coins = coins;
            SeasonPassTokens = seasonPassTokens;
        }

        public int Coins { get; }

        public int SeasonPassTokens { get; }
    }
}
