/*
 * Checks the flag lookup by country code, the sorted flag list and the search by name, over an
 * in-memory repository. Service fills the repository before it builds the service, and the shared
 * field holds four flags, one of them the "Unknown" fallback. Tests that need other flags build
 * their own service.
 */
using Kavel.Repository.Client;
using Player;
using TidecallClient.Services.Implementations;

namespace Tidecall.Client.Tests.Services;

public sealed class FlagInfoServiceTests
{
    private static FlagInfo Flag(string name, string code) => new(name, null, code) { Id = code };

    private static FlagInfoService Service(params FlagInfo[] flags)
    {
        var repository = new InMemoryRepository<FlagInfo>();
        // Blocks until the flags are stored, because field initialisers cannot await.
        repository.CreateAsync(flags).AsTask().Wait();
        return new FlagInfoService(repository);
    }

    /// <summary>
    /// Deliberately out of name order, so that the sorted list cannot pass by insertion order.
    /// </summary>
    private readonly FlagInfoService _service = Service(
        Flag("Switzerland", "CH"), Flag("Spain", "ES"), Flag("Unknown", "Unknown"), Flag("Sweden", "SE"));

    /// <summary>
    /// "SE" matches while "se" falls back to the unknown flag, so codes are compared with case,
    /// unlike names in the search.
    /// </summary>
    public static TheoryData<string, string> Lookups => new()
    {
        { "SE", "Sweden" },
        { "se", "Unknown" },
        { "XX", "Unknown" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_country_code_finds_its_flag_exactly_or_else_the_unknown_flag(string code, string flagName)
    {
        Assert.Equal(flagName, _service.GetFlagInfoByCountryCode(code)!.FlagName);
    }

    [Fact]
    public void Without_an_unknown_flag_an_unmatched_code_finds_nothing()
    {
        Assert.Null(Service(Flag("Spain", "ES")).GetFlagInfoByCountryCode("FR"));
    }

    [Fact]
    public void Flags_are_listed_by_name_and_searched_by_the_start_of_their_name_in_any_case()
    {
        Assert.Equal(["Spain", "Sweden", "Switzerland", "Unknown"], _service.AllFlagInfosOrderdByName.Select(flag => flag.FlagName));
        Assert.Equal(["Sweden", "Switzerland"], _service.SearchByName("sW").Select(flag => flag.FlagName));
        Assert.Equal(4, _service.SearchByName(string.Empty).Count());
    }

    [Fact]
    public void A_missing_search_term_fails_when_the_result_is_walked()
    {
        var result = _service.SearchByName(null!);

        // The search is lazy: a null term passes the call above and throws only once ToList walks
        // the result.
        Assert.Throws<ArgumentNullException>(() => result.ToList());
    }
}
