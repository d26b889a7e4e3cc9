/*
 * Answers each question by reading the flag repository anew and filtering in memory, so nothing is
 * cached here. Listing and searching return lazy sequences sorted by name in the current culture,
 * while the lookup by code runs at once.
 */
using Kavel.Repository.Client;
using Player;

namespace TidecallClient.Services.Implementations;

/// <summary>Answers country-flag questions from the flags the build lists.</summary>
public sealed class FlagInfoService : IFlagInfoService
{
    public const string UNKNOWN_COUNTRY_CODE = "Unknown";

    private readonly IRepository<FlagInfo> _flagInfoRepository;

    public FlagInfoService(IRepository<FlagInfo> flagInfoRepository)
    {
        ArgumentNullException.ThrowIfNull(flagInfoRepository);
        _flagInfoRepository = flagInfoRepository;
    }

    public IEnumerable<FlagInfo> AllFlagInfosOrderdByName =>
        _flagInfoRepository.Get(_ => true).OrderBy(flag => flag.FlagName, StringComparer.CurrentCulture);

    /// <summary>
    /// The code must match exactly, case included: with a flag stored as "US", asking for "us"
    /// falls through to the "Unknown" record. The result is null when that record is absent too.
    /// </summary>
    public FlagInfo? GetFlagInfoByCountryCode(string countryCode)
    {
        var flags = _flagInfoRepository.Get(_ => true).ToList();
        return flags.FirstOrDefault(flag => string.Equals(flag.CountryCode, countryCode, StringComparison.Ordinal))
            ?? flags.FirstOrDefault(flag => string.Equals(flag.CountryCode, UNKNOWN_COUNTRY_CODE, StringComparison.Ordinal));
    }

    public IEnumerable<FlagInfo> SearchByName(string searchTerm)
    {
        var flags = _flagInfoRepository.Get(_ => true);
        return Matching().OrderBy(flag => flag.FlagName, StringComparer.CurrentCulture);

        // The term is checked when the result is walked, like everything else about it.
        IEnumerable<FlagInfo> Matching()
        {
            ArgumentNullException.ThrowIfNull(searchTerm);
            foreach (var flag in flags)
            {
                // A flag without a name is compared as empty text instead of throwing. An empty
                // term matches every flag.
                if ((flag.FlagName ?? string.Empty).StartsWith(searchTerm, StringComparison.InvariantCultureIgnoreCase))
                {
                    yield return flag;
                }
            }
        }
    }
}
