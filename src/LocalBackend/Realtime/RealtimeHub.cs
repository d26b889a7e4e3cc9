using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using SharedContracts.Serialization;

namespace Tidecall.LocalBackend.Realtime;

/// <summary>Wires the hub into the local backend: its services, and its place in the request pipeline.</summary>
internal static class RealtimeHub
{
    public static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(15);

    public static readonly TimeSpan ClientTimeoutInterval = TimeSpan.FromSeconds(30);

    /// <summary>How long a stopping backend waits for open connections before it drops them.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(5);

    public static void AddServices(IServiceCollection services)
    {
        services.AddLogging();
        services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        services.AddSignalR(hub =>
            {
                hub.KeepAliveInterval = KeepAliveInterval;
                hub.ClientTimeoutInterval = ClientTimeoutInterval;
            })
            .AddJsonProtocol(json => HubJsonOptions.Configure(json.PayloadSerializerOptions));
        services.AddSingleton<HubSessions>();
        services.AddSingleton<HubGate>();
        services.AddSingleton<HubEndpoint>();
        services.AddSingleton(provider => new HubMessenger(
            provider.GetRequiredService<Microsoft.AspNetCore.SignalR.IHubContext<GameHub>>()));
    }

    /// <summary>
    /// Puts the hub ahead of <paramref name="app"/>'s own handler, with the gate between routing and the hub's
    /// endpoints: the gate judges the endpoint the router chose, never a path of its own.
    /// </summary>
    public static void Use(WebApplication app)
    {
        var gate = app.Services.GetRequiredService<HubGate>();
        app.UseWebSockets();
        app.UseRouting();
        app.Use(gate.InvokeAsync);
        app.MapHub<GameHub>(GameHub.Path);
        app.UseEndpoints(_ => { });
    }
}

/// <summary>The hub's address, known once the backend listens on its port; "Negotiate" hands it out.</summary>
internal sealed class HubEndpoint
{
    public Uri? Address { get; set; }
}
