/*
 * Signs devices in to a running backend over HTTP and checks what the resulting tokens open, when
 * they stop working and what survives a restart. CustomTokenAsync turns a device id into a custom
 * token, and ExchangeAsync turns that into an ID token and a refresh token; the ID token then
 * opens the player functions and the account lookup. The backend runs on _clock, which stands
 * still until a test advances it, so lifetimes are crossed without waiting. Two tests stop the
 * backend and start another on the same folder, storing it in _backend so that the helpers and
 * DisposeAsync use the new one.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using SharedContracts.Serialization;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Tests.SignIn;

/// <summary>The device sign-in from device id to ID token, and the refusals of forged, expired and stale tokens.</summary>
public sealed class SignInServiceTests : IAsyncLifetime
{
    private const string DeviceId = "0d3b7d2e-51a4-4d34-8d0c-6f0f4ad0c9a1";

    /// <summary>
    /// Shared by each backend a test starts, so time runs on across a restart instead of beginning
    /// again.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(clock: _clock);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// ReadFromJsonAsync without options ignores the case of names and also accepts numbers written
    /// as strings, so these private records fit the camel-case answers as they are.
    /// </summary>
    private sealed record Tokens(string UserId, string IdToken, string RefreshToken, long ExpiresIn);

    private sealed record Account(string UserId, long CreatedAt, long LastSignInAt, List<string> Providers);

    private sealed record Error(int ErrorCode, string Message);

    /// <summary>
    /// Asking again with the same device id gives the same player, and a device id not seen before
    /// creates one. The tests use this to find out whom a device belongs to.
    /// </summary>
    private async Task<GetCustomTokenFromDeviceIdResponse> CustomTokenAsync(string deviceId = DeviceId)
    {
        using var answer = await _backend.Http.SendAsync(_backend.Call("GetCustomTokenFromDeviceId", JsonSerializer.Serialize(new { DeviceId = deviceId })));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The player functions answer with the shared wire options, unlike the sign-in endpoints
        // below, which are read with the web defaults.
        return (await answer.Content.ReadFromJsonAsync<GetCustomTokenFromDeviceIdResponse>(WireJsonOptions.Shared))!;
    }

    private async Task<Tokens> ExchangeAsync(string customToken)
    {
        using var answer = await _backend.Http.SendAsync(_backend.SignIn("exchangeCustomToken", new { customToken }));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync<Tokens>())!;
    }

    /// <summary>
    /// Expects the sign-in service's refusal, which is status 400 with a number in the body, and
    /// returns that number. Refusals with another status, such as 401 for a wrong key, have to be
    /// checked by the test itself.
    /// </summary>
    private async Task<int> RefusalCodeAsync(HttpRequestMessage request)
    {
        using var answer = await _backend.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync<Error>())!.ErrorCode;
    }

    [Fact]
    public async Task A_device_id_signs_in_to_its_player_and_the_id_token_opens_the_player_functions()
    {
        var custom = await CustomTokenAsync();
        // Separates the creation of the player from the sign-in: the player is created at 12:00
        // and the exchange happens at 12:01. The lookup therefore has to show a creation time one
        // minute before now and a last sign-in of now.
        _clock.Advance(TimeSpan.FromMinutes(1));
        var tokens = await ExchangeAsync(custom.CustomToken!);

        Assert.Equal(custom.UserId.ToString(), tokens.UserId);
        Assert.Equal(3600, tokens.ExpiresIn);
        Assert.Equal(custom.UserId, (await CustomTokenAsync()).UserId);
        using var lookup = await _backend.Http.SendAsync(_backend.SignIn("lookup", idToken: tokens.IdToken));
        var account = (await lookup.Content.ReadFromJsonAsync<Account>())!;
        Assert.Equal(_clock.GetUtcNow().AddMinutes(-1).ToUnixTimeMilliseconds(), account.CreatedAt);
        Assert.Equal(_clock.GetUtcNow().ToUnixTimeMilliseconds(), account.LastSignInAt);
        // Signing in by device does not count as a linked provider.
        Assert.Empty(account.Providers);
        using var linked = await _backend.Http.SendAsync(_backend.Call("LinkDeviceId", """{"DeviceId":"second device","Overwrite":false}""", token: tokens.IdToken));
        Assert.Equal(HttpStatusCode.OK, linked.StatusCode);
        // An unknown device would have become a new player, so getting the same id back shows that
        // the link was stored.
        Assert.Equal(custom.UserId, (await CustomTokenAsync("second device")).UserId);
    }

    [Fact]
    public async Task Forged_expired_and_wrong_kinds_of_token_are_refused_everywhere()
    {
        var custom = (await CustomTokenAsync()).CustomToken!;
        var tokens = await ExchangeAsync(custom);
        var parts = tokens.IdToken.Split('.');
        // Keeps the first two parts of the ID token and swaps the third for as many letters A. The
        // claims still read correctly, and just the signature is wrong.
        var forged = parts[0] + "." + parts[1] + "." + new string('A', parts[2].Length);

        // A custom token is no ID token, and neither an ID nor a refresh token is a custom token.
        foreach (var token in new[] { custom, tokens.RefreshToken, forged })
        {
            using var refused = await _backend.Http.SendAsync(_backend.Call("LinkDeviceId", """{"DeviceId":"x","Overwrite":false}""", token: token));
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        }
        // The number tells what was refused: 2 stands for a custom token that can't be used, and
        // 17 for an ID or refresh token that can't.
        Assert.Equal(2, await RefusalCodeAsync(_backend.SignIn("exchangeCustomToken", new { customToken = tokens.IdToken })));
        Assert.Equal(2, await RefusalCodeAsync(_backend.SignIn("exchangeCustomToken", new { customToken = "not a token" })));
        Assert.Equal(17, await RefusalCodeAsync(_backend.SignIn("refreshIdToken", new { refreshToken = tokens.IdToken })));
        Assert.Equal(17, await RefusalCodeAsync(_backend.SignIn("lookup", idToken: forged)));

        // The same custom token was accepted at the start of the test, and six minutes later it is
        // too old.
        _clock.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(2, await RefusalCodeAsync(_backend.SignIn("exchangeCustomToken", new { customToken = custom })));
        // Now 66 minutes have passed since the exchange, which is beyond the 3600 seconds an ID
        // token lasts.
        _clock.Advance(TimeSpan.FromHours(1));
        using (var expired = await _backend.Http.SendAsync(_backend.Call("DeletePlayer", token: tokens.IdToken)))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        }
        Assert.Equal(17, await RefusalCodeAsync(_backend.SignIn("lookup", idToken: tokens.IdToken)));

        // The refresh token outlives the ID token: at 66 minutes it still buys a new one, and the
        // lookup proves that the new one works.
        using var renewed = await _backend.Http.SendAsync(_backend.SignIn("refreshIdToken", new { refreshToken = tokens.RefreshToken }));
        var fresh = (await renewed.Content.ReadFromJsonAsync<Tokens>())!;
        using var lookup = await _backend.Http.SendAsync(_backend.SignIn("lookup", idToken: fresh.IdToken));
        Assert.Equal(HttpStatusCode.OK, lookup.StatusCode);
    }

    [Fact]
    public async Task After_deletion_the_players_tokens_open_nothing_and_the_device_becomes_a_new_player()
    {
        var custom = await CustomTokenAsync();
        var tokens = await ExchangeAsync(custom.CustomToken!);

        using (var deleted = await _backend.Http.SendAsync(_backend.Call("DeletePlayer", token: tokens.IdToken)))
        {
            Assert.Equal(HttpStatusCode.OK, deleted.StatusCode);
        }

        // The clock has not moved, so the token has not expired and the missing player is the
        // reason for the refusal. The player functions answer that with 401, while the sign-in
        // endpoints below answer with 14.
        using (var again = await _backend.Http.SendAsync(_backend.Call("DeletePlayer", token: tokens.IdToken)))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, again.StatusCode);
        }
        Assert.Equal(14, await RefusalCodeAsync(_backend.SignIn("lookup", idToken: tokens.IdToken)));
        Assert.Equal(14, await RefusalCodeAsync(_backend.SignIn("refreshIdToken", new { refreshToken = tokens.RefreshToken })));
        Assert.Equal(14, await RefusalCodeAsync(_backend.SignIn("exchangeCustomToken", new { customToken = custom.CustomToken })));
        // The deletion also released the device id, so signing in with it creates a player with a
        // new id.
        Assert.NotEqual(custom.UserId, (await CustomTokenAsync()).UserId);
    }

    [Fact]
    public async Task Linking_a_device_id_of_another_player_answers_the_linked_to_other_user_exception()
    {
        // This sign-in comes first so that the device already has an owner when the second player
        // tries to link it.
        await CustomTokenAsync("holder's device");
        var tokens = await ExchangeAsync((await CustomTokenAsync()).CustomToken!);

        using var answer = await _backend.Http.SendAsync(_backend.Call("LinkDeviceId", """{"DeviceId":"holder's device","Overwrite":false}""", token: tokens.IdToken));

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // The body is a serialized exception. Reading it as the base type through the shared
        // options has to bring back the concrete type, and IsType accepts no derived one.
        Assert.IsType<LinkedToOtherUserException>(await JsonSerializer.DeserializeAsync<Exception>(await answer.Content.ReadAsStreamAsync(), WireJsonOptions.Shared));
    }

    /// <summary>The device's player plays one game, and the backend stops with the data root left behind.</summary>
    private async Task<(Guid Player, string Folder)> PlayAndStopAsync()
    {
        var tokens = await ExchangeAsync((await CustomTokenAsync()).CustomToken!);
        await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), tokens.IdToken);
        // Stops the host so that a test can change the files, or put another disk in front of
        // them, before the next backend opens the folder.
        await _backend.Host.DisposeAsync();
        return (Guid.Parse(tokens.UserId), _backend.DataFolder);
    }

    [Fact]
    public async Task On_a_disk_that_refuses_writes_the_device_signs_in_renews_its_token_and_starts_its_game_and_the_log_says_what_was_not_saved()
    {
        var (player, folder) = await PlayAndStopAsync();
        using var disk = new RefusingDisk().RefuseWritesUnder(folder);
        // Moves the next sign-in to a time other than the one the first run stored.
        _clock.Advance(TimeSpan.FromHours(2));
        // The disk refuses writes from the start, so this backend has to live from what the first
        // run left in the folder.
        _backend = await RunningBackend.StartAsync(clock: _clock, dataFolder: folder, files: disk);

        var custom = await CustomTokenAsync();
        var tokens = await ExchangeAsync(custom.CustomToken!);
        using var renewed = await _backend.Http.SendAsync(_backend.SignIn("refreshIdToken", new { refreshToken = tokens.RefreshToken }));
        var fresh = (await renewed.Content.ReadFromJsonAsync<Tokens>())!;
        var state = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), fresh.IdToken);

        Assert.Equal(player, custom.UserId);
        Assert.Equal(HttpStatusCode.OK, renewed.StatusCode);
        // The game played before the restart was found, so reading still works and the player does
        // not begin again.
        Assert.False(state.NewPlayerInfo.IsNewPlayer);
        // Both failed saves have to show in the log, because the requests themselves succeed and
        // the client learns nothing of them.
        Assert.Contains(_backend.LogLines, line => line.Contains($"The sign-in time of player {player} could not be saved"));
        Assert.Contains(_backend.LogLines, line => line.Contains($"The state of player {player} could not be saved; its refreshed state is kept in memory only"));
        disk.Dispose();
    }

    [Fact]
    public async Task A_damaged_account_file_is_recovered_so_the_device_signs_in_to_the_same_player_and_its_progress()
    {
        // A second player, created before the damage, to show that recovering one account leaves
        // the others as they were.
        var other = await ExchangeAsync((await CustomTokenAsync("another device")).CustomToken!);
        var (player, folder) = await PlayAndStopAsync();
        // The account file is named by the player's id without hyphens. Three NUL characters are
        // not JSON, and they are written while no backend is running, so the next start is the
        // first to meet them.
        File.WriteAllText(Path.Combine(folder, PlayerAccounts.FolderName, player.ToString("N") + ".json"), "\0\0\0");
        _backend = await RunningBackend.StartAsync(clock: _clock, dataFolder: folder);

        var again = await CustomTokenAsync();
        var state = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), (await ExchangeAsync(again.CustomToken!)).IdToken);

        // The same id and a player who is not new show that both the device link and the progress
        // survived. A lost link would have made the device a new player without any error.
        Assert.Equal(player, again.UserId);
        Assert.False(state.NewPlayerInfo.IsNewPlayer);
        Assert.Equal(Guid.Parse(other.UserId), (await CustomTokenAsync("another device")).UserId);
        Assert.Contains(_backend.LogLines, line => line.Contains($"player {player} was recovered from its last good copy"));
    }

    [Fact]
    public async Task Bad_requests_to_the_sign_in_service_are_refused_without_a_token_in_the_log()
    {
        var tokens = await ExchangeAsync((await CustomTokenAsync()).CustomToken!);

        // The ID token is good, so the wrong key is what brings the 401.
        using (var wrongKey = await _backend.Http.SendAsync(_backend.SignIn("lookup", idToken: tokens.IdToken, key: "wrong")))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, wrongKey.StatusCode);
        }
        using (var unknown = await _backend.Http.SendAsync(_backend.SignIn("nothingHere")))
        {
            Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        }
        // This player signed in by device and has no provider linked, so there is nothing to
        // unlink.
        Assert.Equal(16, await RefusalCodeAsync(_backend.SignIn("unlinkProvider", new { providerId = "google.com" }, tokens.IdToken)));
        // Takes a well-formed request and replaces its body, so the broken JSON is its one fault.
        var malformed = _backend.SignIn("exchangeCustomToken");
        malformed.Content = new StringContent("{ broken", System.Text.Encoding.UTF8, "application/json");
        Assert.Equal(1, await RefusalCodeAsync(malformed));
        using (var missingDevice = await _backend.Http.SendAsync(_backend.Call("GetCustomTokenFromDeviceId", """{"DeviceId":""}""")))
        {
            Assert.Equal(HttpStatusCode.BadRequest, missingDevice.StatusCode);
        }

        // Comes last so that it covers the log of each request above, refused or not. The device
        // id is kept out of the log just like the tokens.
        Assert.DoesNotContain(_backend.LogLines, line => line.Contains(tokens.IdToken) || line.Contains(tokens.RefreshToken) || line.Contains(DeviceId));
    }
}
