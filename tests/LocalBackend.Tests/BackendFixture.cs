/*
 * Runs a real LocalBackendHost inside the test process and talks to it over HTTP. StartAsync
 * creates the host with its folders, log and clock, and wraps it together with a client bound to
 * its address. NewPlayer supplies a token, AskAsync sends a request built by Call and turns the
 * answer into an object or an exception, and SignIn builds requests for the sign-in routes.
 * Disposing also deletes the data folder, so a test that restarts on the same folder must dispose
 * Host and Http itself.
 */
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using SharedContracts;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Tests;

/// <summary>A local backend on a free loopback port with its own temporary data folder.</summary>
internal sealed class RunningBackend : IAsyncDisposable
{
    /// <summary>
    /// Filled by the host's log callback and read through LogLines; the list is also the lock for
    /// both.
    /// </summary>
    private readonly List<string> _log;

    private RunningBackend(LocalBackendHost host, string dataFolder, List<string> log)
    {
        Host = host;
        DataFolder = dataFolder;
        _log = log;
        Http = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public LocalBackendHost Host { get; }

    public string DataFolder { get; }

    /// <summary>A copy of the log lines so far.</summary>
    public List<string> LogLines
    {
        get
        {
            // The host may log from its own threads while a test reads, so the copy is made under
            // the lock that the callback takes.
            lock (_log)
            {
                return [.. _log];
            }
        }
    }

    public HttpClient Http { get; }

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static async Task<RunningBackend> StartAsync(Action<IServiceCollection>? services = null, TimeProvider? clock = null, string? dataFolder = null,
        DataFiles? files = null)
    {
        // A fresh GUID keeps backends that run at the same time apart. Passing a folder that was
        // used before starts the backend on the data stored there.
        dataFolder ??= Path.Combine(Path.GetTempPath(), "tidecall-backend-tests", Guid.NewGuid().ToString("N"));
        // Created before the host, because the callback captures it and lines may arrive while the
        // host is still starting.
        var log = new List<string>();
        var host = await LocalBackendHost.StartAsync(
            new LocalBackendOptions
            {
                DataFolder = dataFolder, ContentFolder = ContentFolder, Log = line => { lock (log) { log.Add(line); } }, Files = files ?? DataFiles.Disk,
            },
            services, clock);
        return new RunningBackend(host, dataFolder, log);
    }

    /// <summary>A POST as the client sends it: the function key, the version headers and an optional token.</summary>
    public HttpRequestMessage Call(string function, string body = "{}", string? key = null, string? appVersion = "1.0.0", string? token = null)
    {
        // The key travels in the query string, so it is escaped: a plus sign, for instance, could
        // otherwise be read as a space. Without a key argument the host's own key is used.
        var request = new HttpRequestMessage(HttpMethod.Post, $"/v{Constants.CURRENT_API_VERSION}/{function}?code={Uri.EscapeDataString(key ?? Host.FunctionKey)}")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(Constants.Headers.HEADER_PLATFORM, "Desktop");
        // Passing null leaves the header out altogether, which differs from sending an empty
        // version.
        if (appVersion != null)
        {
            request.Headers.Add(Constants.Headers.HEADER_APP_VERSION, appVersion);
        }
        if (token != null)
        {
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        }
        return request;
    }

    /// <summary>A new signed-in player and its ID token.</summary>
    public (Guid Player, string Token) NewPlayer()
    {
        // The random device ID matches no earlier one, so the lookup creates a player instead of
        // finding one.
        var player = Host.Players.FindOrCreateByDeviceId("device-" + Guid.NewGuid().ToString("N")).PlayerId;
        // The token lasts one hour, so a test that moves a fake clock further needs to issue
        // another.
        return (player, Host.Tokens.Issue(player, TimeSpan.FromHours(1)));
    }

    /// <summary>Calls a function as the player and reads its answer; a failure answer fails with its status and body.</summary>
    public async Task<TResponse> AskAsync<TResponse>(string function, object request, string token)
    {
        var body = System.Text.Json.JsonSerializer.Serialize(request, request.GetType(), SharedContracts.Serialization.WireJsonOptions.Shared);
        using var response = await Http.SendAsync(Call(function, body, token: token));
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
        {
            // The status goes into the exception's StatusCode and the body into its message, so a
            // test can check the kind of refusal as well as the error's name.
            throw new HttpRequestException($"{function} answered {(int)response.StatusCode}: {text}", null, response.StatusCode);
        }
        return System.Text.Json.JsonSerializer.Deserialize<TResponse>(text, SharedContracts.Serialization.WireJsonOptions.Shared)!;
    }

    /// <summary>A POST to the sign-in service, as its client library sends it.</summary>
    public HttpRequestMessage SignIn(string operation, object? body = null, string? idToken = null, string? key = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/auth/v1/{operation}?code={Uri.EscapeDataString(key ?? Host.FunctionKey)}")
        {
            Content = System.Net.Http.Json.JsonContent.Create(body ?? new { }),
        };
        if (idToken != null)
        {
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", idToken);
        }
        return request;
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the host, and only then the folder the host was working in.
        Http.Dispose();
        await Host.DisposeAsync();
        // A file still in use or a folder already gone raises an IOException, which must not fail
        // a test that has otherwise passed.
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
