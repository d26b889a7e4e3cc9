using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Enums;

namespace Tidecall.LocalBackend.Players;

/// <summary>
/// Everything the backend keeps of one player's play: account facts, level and experience, the inventory,
/// the best catch of each fish, location progress, lifetime statistics, the catches decided at recent casts
/// and the player's duels. The lists hold the wire records themselves, so the state file reads as the
/// answers do. Only <see cref="PlayerStates"/> changes a state, under its lock.
/// </summary>
public sealed class PlayerState
{
    /// <summary>The format of the state file; a file of another format is kept aside.</summary>
    public const int CurrentFormat = 1;

    public int Format { get; set; } = CurrentFormat;

    public Guid PlayerId { get; set; }

    /// <summary>False until the first "StartGame" has answered; the player counts as new until then.</summary>
    public bool HasStarted { get; set; }

    public string DisplayName { get; set; } = string.Empty;

    public string CountryCode { get; set; } = GameData.AccountRules.DefaultCountryCode;

    public string LanguageCode { get; set; } = GameData.AccountRules.DefaultLanguageCode;

    public Guid ProgressId { get; set; }

    public Guid StatsId { get; set; }

    public int Level { get; set; } = 1;

    /// <summary>Experience within the current level.</summary>
    public int Experience { get; set; }

    public int SuccessfulCatchCount { get; set; }

    public int FailedCatchCount { get; set; }

    public int TotalFishCaught { get; set; }

    public int TotalExperience { get; set; }

    public int TotalCoinsEarned { get; set; }

    public int PowerUpsUsed { get; set; }

    public Guid? BestCatchRecordId { get; set; }

    public float EloRating { get; set; } = 1000f;

    /// <summary>The league run of <see cref="LeagueRecord"/>.</summary>
    public Guid? LeagueRunId { get; set; }

    /// <summary>The player's record of the latest league run they played in; none before their first.</summary>
    public LeagueRecordDto? LeagueRecord { get; set; }

    /// <summary>The league run of <see cref="PreviousLeagueRecord"/>.</summary>
    public Guid? PreviousLeagueRunId { get; set; }

    /// <summary>The record the player held when a later run gave them a new one, so their place on that run's board can still be told.</summary>
    public LeagueRecordDto? PreviousLeagueRecord { get; set; }

    /// <summary>The ranks the player has reached in any league run, and whether each one's achievement reward was collected.</summary>
    public List<UserRankModeAchievementDto> RankModeAchievements { get; set; } = [];

    /// <summary>The league rewards the player has collected, so that a repeated collect is told so.</summary>
    public List<Guid> CollectedLeagueRewardIds { get; set; } = [];

    public int DuelsPlayed { get; set; }

    public int DuelsWon { get; set; }

    public int CurrentWinningStreak { get; set; }

    public int HighestWinningStreak { get; set; }

    /// <summary>The simulated opponent drawn for the player's latest duel when it was joined; none before the first.</summary>
    public DuelOpponent? DuelOpponent { get; set; }

    /// <summary>The player's top catches of the duel with the best sum; none before the first finished duel.</summary>
    public List<CatchTopInfoDataDto>? BestDuelCatchTop { get; set; }

    /// <summary>When the duel of <see cref="BestDuelCatchTop"/> ended.</summary>
    public DateTime? BestDuelTime { get; set; }

    /// <summary>When the catch of <see cref="BestCatchRecordId"/> was landed; none before the first catch.</summary>
    public DateTime? BestCatchTime { get; set; }

    /// <summary>How many catches were landed at the highest fish level.</summary>
    public int MaxStarFishCaught { get; set; }

    public List<InventoryItemBaseDto> Inventory { get; set; } = [];

    /// <summary>The best catch of each fish, by points.</summary>
    public List<CatchRecordDto> CatchRecords { get; set; } = [];

    public List<UserLocationProgressDto> LocationProgresses { get; set; } = [];

    /// <summary>The catches decided at the latest casts, newest first.</summary>
    public List<DecidedCatch> Catches { get; set; } = [];

    /// <summary>The player's duels, newest first.</summary>
    public List<DuelDto> Duels { get; set; } = [];

    /// <summary>Notifications not yet confirmed by the client, oldest first.</summary>
    public List<NotificationBaseDto> Notifications { get; set; } = [];

    /// <summary>The real-money purchases granted, each once, with the answer given for it.</summary>
    public List<GrantedPurchase> Purchases { get; set; } = [];

    /// <summary>The player's progress in each event run played, made at the run's first start of the game.</summary>
    public List<EventProgressDto> EventProgresses { get; set; } = [];

    /// <summary>The player's entry in each tour played, made at the tour's first start of the game.</summary>
    public List<TourEntry> Tours { get; set; } = [];

    /// <summary>The player's challenges of the day dealt last; none until the first deal.</summary>
    public List<PlayerChallenge> Challenges { get; set; } = [];

    /// <summary>The shop's free-pack sequence; none until the player first asks for it.</summary>
    public ShopFreePackDataDto? ShopFreePack { get; set; }

    /// <summary>The home screen's free-pack slots; none until the player first asks for them.</summary>
    public HomeFreePackDataDto? HomeFreePack { get; set; }

    /// <summary>The ids of the offer runs the player bought; a bought run is not listed again, the offer's next run is.</summary>
    public List<string> BoughtOffers { get; set; } = [];

    /// <summary>The player's latest licence draw; none before the first. An earlier draw can no longer be taken.</summary>
    public LicenceDraw? LastLicenceDraw { get; set; }

    /// <summary>
    /// The free draws of empty licence slots not yet taken, one per slot: a draw of that slot answers it again,
    /// free, until it is taken.
    /// </summary>
    public List<LicenceDraw> UntakenFreeLicenceDraws { get; set; } = [];

    /// <summary>A working copy; the wire records in the lists are immutable, so copying the lists suffices.</summary>
    internal PlayerState Copy()
    {
        var copy = (PlayerState)MemberwiseClone();
        copy.Inventory = [.. Inventory];
        copy.CatchRecords = [.. CatchRecords];
        copy.LocationProgresses = [.. LocationProgresses];
        copy.Catches = Catches.Select(decided => decided.Copy()).ToList();
        copy.Duels = [.. Duels];
        copy.Notifications = [.. Notifications];
        copy.Purchases = [.. Purchases];
        copy.EventProgresses = [.. EventProgresses];
        copy.RankModeAchievements = [.. RankModeAchievements];
        copy.Tours = Tours.Select(entry => entry.Copy()).ToList();
        copy.Challenges = [.. Challenges];
        copy.CollectedLeagueRewardIds = [.. CollectedLeagueRewardIds];
        copy.BoughtOffers = [.. BoughtOffers];
        copy.UntakenFreeLicenceDraws = [.. UntakenFreeLicenceDraws];
        return copy;
    }
}

/// <summary>A catch decided at a cast, with what landing it grants, and whether its end has been reported.</summary>
public sealed class DecidedCatch
{
    public required CurrentCatchDto Catch { get; set; }

    public required string LocationId { get; set; }

    public required string RegionId { get; set; }

    public GameMode GameMode { get; set; }

    public int Experience { get; set; }

    public int LicencePoints { get; set; }

    /// <summary>Points landing the fish adds to the player's progress in the live event it was cast in.</summary>
    public int EventPoints { get; set; }

    /// <summary>The live event's run the cast was made in; none outside events.</summary>
    public Guid? EventId { get; set; }

    /// <summary>When the cast was made: an event attempt spends its fishing time from here to its end.</summary>
    public DateTimeOffset CastAt { get; set; }

    /// <summary>Set once the end of fishing has been reported; a second report grants nothing.</summary>
    public bool Ended { get; set; }

    internal DecidedCatch Copy() => (DecidedCatch)MemberwiseClone();
}

/// <summary>
/// The player's state in one challenge of a day's set: the record's id, the challenge, the steps done, where it
/// stands and when the set is dealt anew (milliseconds since 1970-01-01 UTC).
/// </summary>
public sealed record PlayerChallenge(Guid Id, string ChallengeId, int CurrentStep, ChallengeStatus CurrentState, long ResetTimestamp);

/// <summary>
/// A licence draw kept under its <paramref name="Slot"/> id: the licence's configuration, the slot drawn for, the
/// perks of the first group, which taking the draw puts into the slot, and the groups the draw offered.
/// </summary>
public sealed record LicenceDraw(Guid Slot, string ConfigId, int SlotIndex, List<SharedContracts.DTOs.Perks.PerkBaseDto> Perks,
    List<LicensePerkGroupDto>? Groups = null);

/// <summary>
/// The simulated opponent of one duel, drawn for the player in front of it: who it is (from the roster), its rating
/// near the player's, and the player level, licence and fish levels its catches are made at. Fish it holds no level
/// of count at level 1.
/// </summary>
public sealed record DuelOpponent(Guid DuelId, string DisplayName, string CountryCode, float Rating, int PlayerLevel, LicenseType LicenceType,
    int LicenceLevel, Dictionary<string, int> FishLevels);

/// <summary>A real-money purchase granted to the player: a repeat of its transaction answers the same again.</summary>
public sealed record GrantedPurchase(string TransactionId, string ProductId, SharedContracts.Responses.PurchaseProductResponse Response);

/// <summary>
/// The player's entry in one tour: the tour's run, the bucket, the location played, the catches counted (the best
/// few, each once) and the answer of the rewards' claim once it was made.
/// </summary>
public sealed class TourEntry
{
    public required Guid RecordId { get; set; }

    public required Guid TourId { get; set; }

    public required DateTimeOffset StartDate { get; set; }

    public required DateTimeOffset EndDate { get; set; }

    public required Guid BucketId { get; set; }

    public required string LocationId { get; set; }

    /// <summary>The counted catches, best first.</summary>
    public List<TourCatch> Catches { get; set; } = [];

    /// <summary>What the claim of the rewards answered; a repeat answers it again.</summary>
    public SharedContracts.Responses.CollectTourRewardsResponse? Claim { get; set; }

    /// <summary>The sum of the counted catches' points.</summary>
    public int Score => Catches.Sum(caught => caught.Points);

    internal TourEntry Copy()
    {
        var copy = (TourEntry)MemberwiseClone();
        copy.Catches = [.. Catches];
        return copy;
    }
}

/// <summary>One catch counted in a tour.</summary>
public sealed record TourCatch(Guid CatchId, string FishId, int Points);
