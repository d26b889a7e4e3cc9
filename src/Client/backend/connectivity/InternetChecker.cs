using System.Net.Http;
using BackendAPI.Infrastructure;
using Tidecall.Engine;

namespace Tidecall.Client.Backend.Connectivity;

/// <summary>
/// The game's connectivity probe, process-wide: one page fetched with a plain GET, its answer remembered in
/// <see cref="HasInternet"/> and each change announced through <see cref="OnInternetConnectionChanged"/> (the
/// server-not-available overlay listens). See <see cref="ConnectivityProbe"/> for what counts as online.
/// </summary>
public static class InternetChecker
{
    private static readonly HttpClient SharedClient = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The probe behind the static operations.</summary>
    public static ConnectivityProbe Probe { get; } = new(SharedClient, TimeProvider.System);

    public static event InternetConnectionChanged? OnInternetConnectionChanged
    {
        add => Probe.OnInternetConnectionChanged += value;
        remove => Probe.OnInternetConnectionChanged -= value;
    }

    public static bool HasInternet => Probe.HasInternet;

    /// <inheritdoc cref="ConnectivityProbe.SetCheckInternetAddress"/>
    public static void SetCheckInternetAddress(EnvironmentConfiguration configuration, string backendBaseAddress) =>
        Probe.SetCheckInternetAddress(configuration, backendBaseAddress);

    /// <inheritdoc cref="ConnectivityProbe.CheckForInternet"/>
    public static Task<bool> CheckForInternet() => Probe.CheckForInternet();

    /// <summary>
    /// Starts the repeating probe and returns at once; a failure that ends it is logged as unhandled in the
    /// engine this is called from (its main thread).
    /// </summary>
    public static void RepeatCheckInternet(float repeatTime) =>
        Probe.RepeatCheckInternet(repeatTime, EngineRuntime.Current?.Log);

    public static void CancleRepeatCheck() => Probe.CancleRepeatCheck();
}
