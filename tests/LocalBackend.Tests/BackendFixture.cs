using System.Text;
using Microsoft.Extensions.DependencyInjection;
using SharedContracts;

namespace Tidecall.LocalBackend.Tests;

/// <summary>A local backend on a free loopback port with its own temporary data folder.</summary>
internal sealed class RunningBackend : IAsyncDisposable
{
    private RunningBackend(LocalBackendHost host, string dataFolder, List<string> log)
    {
        Host = host;
        DataFolder = dataFolder;
        LogLines = log;
        Http = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public LocalBackendHost Host { get; }

    public string DataFolder { get; }

    public List<string> LogLines { get; }

    public HttpClient Http { get; }

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static async Task<RunningBackend> StartAsync(Action<IServiceCollection>? services = null, TimeProvider? clock = null, string? dataFolder = null)
    {
        dataFolder ??= Path.Combine(Path.GetTempPath(), "tidecall-backend-tests", Guid.NewGuid().ToString("N"));
        var log = new List<string>();
        var host = await LocalBackendHost.StartAsync(
            new LocalBackendOptions { DataFolder = dataFolder, ContentFolder = ContentFolder, Log = line => { lock (log) { log.Add(line); } } },
            services, clock);
        return new RunningBackend(host, dataFolder, log);
    }

    /// <summary>A POST as the client sends it: the function key, the version headers and an optional token.</summary>
    public HttpRequestMessage Call(string function, string body = "{}", string? key = null, string? appVersion = "1.0.0", string? token = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/v{Constants.CURRENT_API_VERSION}/{function}?code={Uri.EscapeDataString(key ?? Host.FunctionKey)}")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(Constants.Headers.HEADER_PLATFORM, "Desktop");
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
        Http.Dispose();
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
