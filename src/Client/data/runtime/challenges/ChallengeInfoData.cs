using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime;

/// <summary>The player's state in one challenge.</summary>
public class ChallengeInfoData : UserData, IEquatable<ChallengeInfoData>
{
    public ChallengeInfoData()
    {
        ChallengeID = string.Empty;
    }

    public ChallengeInfoData(string id, string userId, string challengeId, int currentStep, ChallengeStatus currentState, long resetTimestamp, ChallengeData? config)
    {
        Id = id;
        UserId = userId;
        ChallengeID = challengeId;
        CurrentStep = currentStep;
        CurrentState = currentState;
        ResetTimestamp = resetTimestamp;
        Config = config;
    }

    public string ChallengeID { get; }

    public int CurrentStep { get; }

    public ChallengeStatus CurrentState { get; }

    /// <summary>The server time stamp at which the challenge resets.</summary>
    public long ResetTimestamp { get; }

    public ChallengeData? Config { get; }

    /// <summary>Whether the challenge is new to the player; false after construction.</summary>
    public bool IsNew { get; set; }

    /// <summary>Equal when the challenge, step, state and new-flag are; the record id is not compared.</summary>
    public bool Equals(ChallengeInfoData? other) =>
        other is not null
        && string.Equals(ChallengeID, other.ChallengeID, StringComparison.Ordinal)
        && CurrentStep == other.CurrentStep
        && CurrentState == other.CurrentState
        && IsNew == other.IsNew;

    public override bool Equals(object? obj) => Equals(obj as ChallengeInfoData);

    public override int GetHashCode() => HashCode.Combine(ChallengeID, CurrentStep, CurrentState);

    public override object Clone() =>
        new ChallengeInfoData(Id, UserId!, ChallengeID, CurrentStep, CurrentState, ResetTimestamp, Config) { IsNew = IsNew };

    public enum ChallengeStatus
    {
        Active = 0,
        Completed = 1,
        Collected = 2,
    }
}
