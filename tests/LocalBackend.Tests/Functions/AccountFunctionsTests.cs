/*
 * Checks the changes a player can make to their account: display name, country and language.
 * StartedPlayer signs a player in and starts the game, and later StartGame calls serve to read the
 * account back. Refused values come from a table and must leave the account as it was; RefusalOf
 * turns such a failure into text to search. The last test makes accepted changes, restarts the
 * backend on the same data folder and reads them again.
 */
using System.Net;
using SharedContracts.Requests;
using SharedContracts.Responses;

namespace Tidecall.LocalBackend.Tests.Functions;

public sealed class AccountFunctionsTests : IAsyncLifetime
{
    /// <summary>
    /// Chosen here rather than by RunningBackend, so that a second backend can be started on it.
    /// xUnit creates a new instance of the class for each test, so tests do not share the folder.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "tidecall-backend-tests", Guid.NewGuid().ToString("N"));
    private RunningBackend _backend = null!;

    /// <summary>
    /// xUnit awaits this before the test method runs, which is why the field can be declared with
    /// null!.
    /// </summary>
    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(dataFolder: _dataFolder);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private async Task<(Guid Player, string Token)> StartedPlayer()
    {
        var (player, token) = _backend.NewPlayer();
        await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        return (player, token);
    }

    /// <summary>
    /// Fails the test when the call succeeds or is refused with another status than 400. The
    /// returned message holds the answer's body, where callers look for the name of the error.
    /// </summary>
    private static async Task<string> RefusalOf(Func<Task> call)
    {
        var failure = await Assert.ThrowsAsync<HttpRequestException>(call);
        Assert.Equal(HttpStatusCode.BadRequest, failure.StatusCode);
        return failure.Message;
    }

    [Fact]
    public async Task A_new_player_speaks_english_from_no_country_in_particular()
    {
        var (_, token) = await StartedPlayer();

        // StartedPlayer has already started the game once; this second start only reads the
        // account, which nobody has changed.
        var account = (await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token)).UserAccountInfo!;

        Assert.Equal(("Unknown", "EN"), (account.CountryCode, account.LanguageCode));
    }

    /// <summary>
    /// Each row is a function, a request and the error it must name. The names cover 2 characters,
    /// 13 characters, markup, a tab, null and a name held by someone else. The codes cover unknown
    /// ones, lower case and null: "de" is refused although "DE" is accepted elsewhere in this
    /// class.
    /// </summary>
    public static TheoryData<string, object, string> Refusals => new()
    {
        { "ChangePlayerDisplayName", new ChangePlayerDisplayNameRequest("AB"), "InvalidRequestException" },
        { "ChangePlayerDisplayName", new ChangePlayerDisplayNameRequest("ABCDEFGHIJKLM"), "InvalidRequestException" },
        { "ChangePlayerDisplayName", new ChangePlayerDisplayNameRequest("<b>BOLD</b>"), "InvalidRequestException" },
        { "ChangePlayerDisplayName", new ChangePlayerDisplayNameRequest("TAB\tNAME"), "InvalidRequestException" },
        { "ChangePlayerDisplayName", new ChangePlayerDisplayNameRequest(null), "InvalidRequestException" },
        { "ChangePlayerDisplayName", new ChangePlayerDisplayNameRequest("taken one"), "DisplayNameAlreadyExistsException" },
        { "ChangePlayerCountryCode", new ChangePlayerCountryCodeRequest("XX"), "InvalidRequestException" },
        { "ChangePlayerCountryCode", new ChangePlayerCountryCodeRequest("de"), "InvalidRequestException" },
        { "ChangePlayerCountryCode", new ChangePlayerCountryCodeRequest(null), "InvalidRequestException" },
        { "ChangePlayerLanguage", new ChangePlayerLanguageRequest("en"), "InvalidRequestException" },
        { "ChangePlayerLanguage", new ChangePlayerLanguageRequest("FR"), "InvalidRequestException" },
        { "ChangePlayerLanguage", new ChangePlayerLanguageRequest(null), "InvalidRequestException" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_value_outside_the_rules_is_refused_with_its_error_and_changes_nothing(string function, object request, string error)
    {
        var (_, holder) = await StartedPlayer();
        // Held in capitals, so the row that asks for "taken one" also shows that names clash
        // regardless of case.
        await _backend.AskAsync<ChangePlayerDisplayNameResponse>("ChangePlayerDisplayName", new ChangePlayerDisplayNameRequest("TAKEN ONE"), holder);
        var (_, token) = await StartedPlayer();
        // Read before the refused call, since the names and codes to compare with are whatever the
        // new player was given.
        var before = (await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token)).UserAccountInfo!;

        var refusal = await RefusalOf(() => _backend.AskAsync<object>(function, request, token));

        Assert.Contains(error, refusal);
        var after = (await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token)).UserAccountInfo!;
        // Checks all three values for every row, so a refused name may not disturb the country or
        // language either.
        Assert.Equal((before.DisplayName, before.CountryCode, before.LanguageCode), (after.DisplayName, after.CountryCode, after.LanguageCode));
    }

    [Fact]
    public async Task Accepted_changes_answer_the_account_and_are_kept_across_a_restart()
    {
        var (player, token) = await StartedPlayer();

        // Twelve characters, one fewer than the refused name of thirteen, with an umlaut, a digit,
        // an underscore, a hyphen and a space.
        var renamed = await _backend.AskAsync<ChangePlayerDisplayNameResponse>("ChangePlayerDisplayName", new ChangePlayerDisplayNameRequest("ÄNGLER_9-X Y"), token);
        var moved = await _backend.AskAsync<ChangePlayerCountryCodeResponse>("ChangePlayerCountryCode", new ChangePlayerCountryCodeRequest("DE"), token);
        var spoken = await _backend.AskAsync<ChangePlayerLanguageResponse>("ChangePlayerLanguage", new ChangePlayerLanguageRequest("DE"), token);
        // A player may take back their own name in another case.
        var recased = await _backend.AskAsync<ChangePlayerDisplayNameResponse>("ChangePlayerDisplayName", new ChangePlayerDisplayNameRequest("Ängler_9-x y"), token);

        Assert.Equal((player, "ÄNGLER_9-X Y"), (renamed.UserAccountInfoDto!.UserId, renamed.UserAccountInfoDto.DisplayName));
        Assert.Equal("DE", moved.UserAccountInfoDto!.CountryCode);
        // The language change answers the whole account, so the country set by the call before it
        // must be there too.
        Assert.Equal(("DE", "DE"), (spoken.UserAccountInfoDto!.CountryCode, spoken.UserAccountInfoDto.LanguageCode));
        Assert.Equal("Ängler_9-x y", recased.UserAccountInfoDto!.DisplayName);

        // Only the host stops: the data folder stays for the restarted one.
        await _backend.Host.DisposeAsync();
        // Disposing the RunningBackend as a whole would delete the data folder, so its client is
        // closed separately.
        _backend.Http.Dispose();
        // Replacing the field lets the normal clean-up stop the new backend and delete the folder
        // at the end.
        _backend = await RunningBackend.StartAsync(dataFolder: _dataFolder);
        // Issued by the restarted host for the same player ID, so the account read next has to
        // come from the stored data.
        var token2 = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
        var account = (await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token2)).UserAccountInfo!;
        Assert.Equal(("Ängler_9-x y", "DE", "DE"), (account.DisplayName, account.CountryCode, account.LanguageCode));
    }
}
