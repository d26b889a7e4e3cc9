/*
 * Runs the rename, country and language actions against one stored account and a backend that
 * answers from delegates. The constructor stores the account, starts watching it and registers one
 * accepting answer per function. A test may replace an answer or the record, then executes one
 * action. It judges the outcome by what all the tests share: the calls the backend received, the
 * record left in the store, and the event log, which shows changes in the order they happened.
 */
using Actions.SettingsActions;
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Actions;

public sealed class AccountActionsTests : IDisposable
{
    /// <summary>
    /// One fixed id for the seeded account, the answers and the expected records, so that comparing
    /// whole records turns only on name, country and language.
    /// </summary>
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    private readonly InjectedActions _actions = new();

    public AccountActionsTests()
    {
        // Stored before the watch below begins, because the expected event lists hold only what
        // the action under test changes.
        _actions.Put(Account("KARL", "SE", "en"));
        _actions.Watch<UserAccountInfo>("account", account => $"{account.DisplayName} {account.CountryCode} {account.LanguageCode}");
        // Each answer echoes the one field its request changes and fixes the others at KARL, SE
        // and en. A stored value that matches the request therefore shows that the answer was
        // written back.
        _actions.Backend.Answer<ChangePlayerDisplayNameRequest>("ChangePlayerDisplayName",
            request => new ChangePlayerDisplayNameResponse(new UserAccountInfoDto(Player, request.DisplayName!, "SE", "en")));
        _actions.Backend.Answer<ChangePlayerCountryCodeRequest>("ChangePlayerCountryCode",
            request => new ChangePlayerCountryCodeResponse(new UserAccountInfoDto(Player, "KARL", request.CountryCode!, "en")));
        _actions.Backend.Answer<ChangePlayerLanguageRequest>("ChangePlayerLanguage",
            request => new ChangePlayerLanguageResponse(new UserAccountInfoDto(Player, "KARL", "SE", request.LanguageCode!)));
    }

    public void Dispose() => _actions.Dispose();

    /// <summary>
    /// Expected records pass through the same conversion as stored ones, so they can be compared as
    /// a whole.
    /// </summary>
    private UserAccountInfo Account(string name, string country, string language) =>
        _actions.Conversion.Convert(new UserAccountInfoDto(Player, name, country, language))!;

    /// <summary>
    /// Fails on no account as well as on two, so each read also checks that an update replaced the
    /// record and did not add a second one.
    /// </summary>
    private UserAccountInfo Stored => Assert.Single(_actions.All<UserAccountInfo>());

    /// <summary>
    /// A null name with no refusal is the unchanged name: "AB" typed over a stored "AB" ends
    /// quietly although two units are too short, so the comparison with the stored name decides
    /// before the length does. The comparison uses the text as typed: "karl" over "KARL" counts as
    /// a change and is sent as "KARL".
    /// </summary>
    public static TheoryData<string, string, string?, bool> DisplayNames => new()
    {
        // stored name, typed name, name sent (null: nothing sent), refused for its length
        { "KARL", "AB", null, true },
        { "KARL", "ABC", "ABC", false },
        { "KARL", "ABCDEFGHIJKL", "ABCDEFGHIJKL", false },
        { "KARL", "ABCDEFGHIJKLM", null, true },
        { "AB", "AB", null, false },
        { "KARL", "karl", "KARL", false },
        { "KARL", "anna", "ANNA", false },
        { "KARL", "mika", "MIKA", false },
        // The length counts UTF-16 units: six fish are twelve units, seven are fourteen.
        { "KARL", "🐟🐟🐟🐟🐟🐟", "🐟🐟🐟🐟🐟🐟", false },
        { "KARL", "🐟🐟🐟🐟🐟🐟🐟", null, true },
    };

    [Fact]
    public async Task A_player_whose_language_is_Turkish_still_sends_the_dotless_capital_I()
    {
        await _actions.Of<UserAccountInfo>().UpdateAsync(Account("KARL", "TR", "tr"));
        // The game runs with invariant globalization: no Turkish culture can be made, so no player's language can
        // turn the "i" of a name into a dotted capital, whichever casing call the action uses. Should the build ever
        // take the platform's culture data, this fails first, and the name must then be sent under a Turkish culture.
        Assert.Throws<System.Globalization.CultureNotFoundException>(() => new System.Globalization.CultureInfo("tr-TR"));

        await _actions.Action<ChangeDisplayNameAction>().ExecuteAsync("mika");

        Assert.Equal("MIKA", ((ChangePlayerDisplayNameRequest)Assert.Single(_actions.Backend.Calls).Request).DisplayName);
    }

    [Theory]
    [MemberData(nameof(DisplayNames))]
    public async Task A_new_display_name_of_3_to_12_units_is_sent_in_invariant_capitals_and_stored_as_answered(
        string storedName, string typedName, string? sent, bool refused)
    {
        // Each row needs its own stored name. The log is cleared afterwards, since this update can
        // itself be logged by the watch and would spoil the expected list.
        await _actions.Of<UserAccountInfo>().UpdateAsync(Account(storedName, "SE", "en"));
        _actions.Events.Clear();
        var action = _actions.Action<ChangeDisplayNameAction>();

        // Captures the failure, if there is one, so that accepted, unchanged and refused names all
        // go through the same checks below.
        var failure = await Record.ExceptionAsync(() => action.ExecuteAsync(typedName));

        if (refused)
        {
            Assert.Equal("Display name should be between 3 and 12 chars", Assert.IsType<DisplayNameLengthException>(failure).Message);
        }
        else
        {
            Assert.Null(failure);
        }
        // A null expectation becomes an empty list, so this one line checks the number of calls as
        // well as the name: for "anna" exactly one call with "ANNA", for "AB" over "KARL" none.
        Assert.Equal(sent == null ? [] : [sent], _actions.Backend.Calls.Select(call => ((ChangePlayerDisplayNameRequest)call.Request).DisplayName));
        Assert.All(_actions.Backend.Calls, call => Assert.Null(call.TimeoutSeconds));
        Assert.Equal(sent ?? storedName, Stored.DisplayName);
        Assert.Equal(sent == null ? [] : [$"account changed: {sent} SE en"], _actions.Events);
    }

    public static TheoryData<string> Refusals => new() { "taken", "timeout" };

    /// <summary>
    /// Replaces the accepting answer with one that throws in both cases. The request is typed as
    /// object so that the helper fits the rename and the language function alike.
    /// </summary>
    private void Refuse(string function, string refusal) =>
        _actions.Backend.Answer<object>(function, _ => refusal == "taken"
            ? throw new DisplayNameAlreadyExistsException()
            : throw new TimeoutException(function));

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_or_timed_out_rename_reaches_the_caller_unchanged_and_keeps_the_record(string refusal)
    {
        Refuse("ChangePlayerDisplayName", refusal);

        var failure = await Record.ExceptionAsync(() => _actions.Action<ChangeDisplayNameAction>().ExecuteAsync("Mona"));

        // Compares the exact type, so an exception wrapped on its way to the caller would fail
        // here.
        Assert.IsType(refusal == "taken" ? typeof(DisplayNameAlreadyExistsException) : typeof(TimeoutException), failure);
        // Proves the request went out before the failure; the record is kept because of the
        // refusal, not because nothing was tried.
        Assert.Equal("MONA", ((ChangePlayerDisplayNameRequest)Assert.Single(_actions.Backend.Calls).Request).DisplayName);
        Assert.Equal("KARL", Stored.DisplayName);
        Assert.Empty(_actions.Events);
    }

    [Fact]
    public async Task Without_exactly_one_account_the_rename_fails_and_sends_nothing()
    {
        // Leaves no account at all. "MONA" has a valid length, so the failure below can only come
        // from the missing record.
        await _actions.Of<UserAccountInfo>().DeleteAsync(_ => true);

        await Assert.ThrowsAsync<InvalidOperationException>(() => _actions.Action<ChangeDisplayNameAction>().ExecuteAsync("MONA"));

        Assert.Empty(_actions.Backend.Calls);
    }

    [Fact]
    public async Task The_country_is_sent_as_given_and_the_record_becomes_the_converted_answer()
    {
        // Lower case on purpose: unlike a display name, the code must arrive and be stored without
        // being capitalised.
        await _actions.Action<ChangeCountryCodeAction>().ExecuteAsync("de");

        var call = Assert.Single(_actions.Backend.Calls);
        Assert.Equal(("ChangePlayerCountryCode", "de", (int?)null), (call.Function, ((ChangePlayerCountryCodeRequest)call.Request).CountryCode, call.TimeoutSeconds));
        Assert.Equal(Account("KARL", "de", "en"), Stored);
        Assert.Equal(["account changed: KARL de en"], _actions.Events);
    }

    [Fact]
    public async Task An_accepted_language_is_stored_before_the_texts_switch_to_it()
    {
        await _actions.Action<ChangeLanguageAction>().ExecuteAsync("de");

        var call = Assert.Single(_actions.Backend.Calls);
        Assert.Equal(("ChangePlayerLanguage", "de", (int?)null), (call.Function, ((ChangePlayerLanguageRequest)call.Request).LanguageCode, call.TimeoutSeconds));
        Assert.Equal(Account("KARL", "SE", "de"), Stored);
        // The order matters: the record's change has to be logged before the switch of the texts,
        // so whatever reacts to the switch already finds "de" in the store.
        Assert.Equal(["account changed: KARL SE de", "language de"], _actions.Events);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_language_leaves_the_record_and_the_texts_as_they_were(string refusal)
    {
        Refuse("ChangePlayerLanguage", refusal);

        // Accepts any exception type because the two refusals throw different ones; what counts
        // here is the state left behind.
        await Assert.ThrowsAnyAsync<Exception>(() => _actions.Action<ChangeLanguageAction>().ExecuteAsync("de"));

        Assert.Equal(Account("KARL", "SE", "en"), Stored);
        // Empty means no record change and no "language de" entry, so the texts were not switched
        // ahead of the backend's consent.
        Assert.Empty(_actions.Events);
    }
}
