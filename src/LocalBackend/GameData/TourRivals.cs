using System.Text.Json;

namespace Tidecall.LocalBackend.GameData;

/// <summary>
/// The simulated anglers who fill a player's tour bucket, read from content/backend/tour_rivals.json. Rivals of one
/// crew fish side by side: their scores come from the same draw, so equal paces tie.
/// </summary>
public sealed record TourRivals(List<TourRival> Rivals)
{
    public const string FileName = "tour_rivals";

    public static TourRivals Load(string folder)
    {
        var path = Path.Combine(folder, FileName + ".json");
        try
        {
            using var stream = File.OpenRead(path);
            var rivals = JsonSerializer.Deserialize<TourRivals>(stream)
                         ?? throw new InvalidDataException($"Game data: the file \"{FileName}.json\" holds null.");
            if (rivals.Rivals is not { Count: > 0 } list || list.Any(rival => string.IsNullOrEmpty(rival.Name) || rival.PointsPerHour < 0 || rival.Level < 0))
            {
                throw new InvalidDataException($"Game data: the file \"{FileName}.json\" needs rivals with a name, a level and points per hour of 0 or more.");
            }
            return rivals;
        }
        catch (Exception failure) when (failure is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Game data: the file \"{FileName}.json\" could not be read: {failure.Message}", failure);
        }
    }
}

/// <summary>One simulated angler: name, country, level and how many points an hour of the tour brings them.</summary>
public sealed record TourRival(string Name, string CountryCode, int Level, int PointsPerHour, string? Crew = null);
