/*
 * Carries one page of the ranked ladder as row objects, with the player's own place and row beside
 * the list. Values enter through the constructors and the properties have no setters, so new
 * standings need new objects. Rows and page alike compare by inherited Id, which neither
 * constructor here assigns.
 */
using Kavel.Repository.Client;
using Player;

namespace UI.MVVM.RankedModeScreen.DataModels;

/// <summary>One row of the ranked ladder: place, flag, name, level and rating.</summary>
public class HallOfFameData : Item, IMemoryItem, IEquatable<HallOfFameData>
{
    /// <summary>
    /// Position stays 0 here, not the -1 that marks a player without a place.
    /// </summary>
    public HallOfFameData()
    {
        DisplayName = string.Empty;
    }

    public HallOfFameData(int position, FlagInfo? flagInfo, string displayName, int level, int rating)
    {
        Position = position;
        FlagInfo = flagInfo;
        DisplayName = displayName;
        Level = level;
        Rating = rating;
    }

    /// <summary>Place counted from 1; -1 when the player has no place.</summary>
    public int Position { get; }

    public string DisplayName { get; }

    public int Level { get; }

    public int Rating { get; }

    public FlagInfo? FlagInfo { get; }

    /// <summary>
    /// Returns the same instance, so a clone shares everything with its source.
    /// </summary>
    public override object Clone() => this;

    /// <summary>
    /// Only Id counts: rows with one Id but ratings 1200 and 1300 are equal.
    /// </summary>
    public bool Equals(HallOfFameData? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as HallOfFameData);

    /// <summary>
    /// Hashes the Id that Equals compares; a null Id throws here.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);
}

/// <summary>The shown page of the ranked ladder with the player's own row; at most one is stored.</summary>
public class HallOfFame : UserData, IMemoryItem, IEquatable<HallOfFame>
{
    public HallOfFame()
    {
        HallOfFameRecords = new List<HallOfFameData>();
    }

    public HallOfFame(IEnumerable<HallOfFameData> hallOfFameRecords, int playerPosition, HallOfFameData playerHallOfFameData)
    {
        // Copies the sequence, running a lazy query once; null throws.
        HallOfFameRecords = hallOfFameRecords.ToList();
        PlayerPosition = playerPosition;
        PlayerHallOfFameData = playerHallOfFameData;
    }

    public List<HallOfFameData> HallOfFameRecords { get; }

    public int PlayerPosition { get; }

    /// <summary>
    /// Null after the parameterless constructor.
    /// </summary>
    public HallOfFameData? PlayerHallOfFameData { get; }

    public override object Clone() => this;

    public bool Equals(HallOfFame? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as HallOfFame);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);
}
