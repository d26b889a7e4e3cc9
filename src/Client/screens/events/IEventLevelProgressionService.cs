using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Ui.Transit;

namespace TidecallClient.Services;

/// <summary>
/// The arithmetic of an event's level ladder over a level list sorted by required points (the callers sort):
/// whether it is cleared, the window of upcoming levels and the bar fillings of a gain of points.
/// </summary>
public interface IEventLevelProgressionService
{
    /// <summary>True when the total reaches the highest threshold; false for no levels.</summary>
    bool HasClearedAllLevels(List<LiveOpConfigEvent.EventLevelDefinition>? sortedLevels, int totalUserPoints);

    /// <summary>At most three levels after the first unreached one, never the last level.</summary>
    Task<List<EventLevelProgress>> CreateNextLevelsAsync(List<LiveOpConfigEvent.EventLevelDefinition> sortedLevels, int totalUserPoints);

    /// <summary>The bar fillings from <paramref name="previousPoints"/> to <paramref name="currentPoints"/>.</summary>
    Task<LevelProgressionData> CalculateProgressionAsync(List<LiveOpConfigEvent.EventLevelDefinition> sortedLevels, int previousPoints, int currentPoints);

    /// <summary>One bar of <paramref name="level"/>, its reward picture loaded.</summary>
    Task<EventLevelProgress> CreateEventLevelProgressAsync(LiveOpConfigEvent.EventLevelDefinition level, int userPoints, int totalUserPoints,
        int? overrideNextLevelPoints, int startingPoints);
}
