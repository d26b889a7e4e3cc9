namespace BackendAPI.Services_Abstraction;

/// <summary>Keeps when the player's sessions started and ended, and tells whether this is the first session of the day.</summary>
public interface ISessionInfoService
{
    Task StartSessionAsync();

    Task EndSessionAsync();

    /// <summary>True when the two most recent session starts on record fall on different UTC days, or there are not two yet.</summary>
    Task<bool> FirstSessionOfTheDayAsync();
}
