using Player;

namespace TidecallClient.Services;

/// <summary>Country flags: the flag of a country code, the flags in alphabetical order, a search by name.</summary>
public interface IFlagInfoService
{
    /// <summary>The flag of the code (matched exactly), else the "Unknown" flag, else none.</summary>
    FlagInfo? GetFlagInfoByCountryCode(string countryCode);

    IEnumerable<FlagInfo> AllFlagInfosOrderdByName { get; }

    /// <summary>The flags whose name starts with the term, in any letter case, in alphabetical order.</summary>
    IEnumerable<FlagInfo> SearchByName(string searchTerm);
}
