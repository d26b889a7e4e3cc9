/*
 * Times a first start of the client up to a visible home screen. One backend serves the whole run,
 * while each iteration gets its own host and data folder, prepared before the timing and closed
 * after it. The measured method boots the scene, then lets the host run while a condition accepts
 * the terms and looks for the home screen.
 */
using BenchmarkDotNet.Attributes;
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.Benchmarks.Client;

/// <summary>
/// The whole start-up, headless against the local backend on loopback: from loading "Bootstrap" (the container,
/// the splash, sign-in, the three start requests, the hub, the records) until the game's home screen is on
/// display. The terms are accepted as soon as they are asked for; every iteration is a new installation.
/// </summary>
[MedianColumn]
public class BootToHomeBenchmark
{
    /// <summary>
    /// Parent of the backend's folder and of every client's, so the one recursive delete in
    /// StopBackend clears them all.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-bench-boot", Guid.NewGuid().ToString("N"));
    private LocalBackendHost _backend = null!;
    private HeadlessHost _host = null!;
    private int _iteration;

    [GlobalSetup]
    public void StartBackend() => _backend = LocalBackendHost.StartAsync(new LocalBackendOptions
    {
        DataFolder = Path.Combine(_root, "backend"),
        ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
    }).GetAwaiter().GetResult();

    [GlobalCleanup]
    public void StopBackend()
    {
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    [IterationSetup]
    public void NewInstallation()
    {
        // The counter names the folders client0, client1 and so on, so no accepted terms or
        // sign-in carry over from the boot before. With an iteration setup BenchmarkDotNet makes
        // one call per iteration by default, which gives each boot a fresh host.
        _host = new HeadlessHost(new HeadlessHostOptions { DataRoot = Path.Combine(_root, "client" + _iteration++), IsDevelopmentBuild = false });
        var runtime = _host.Runtime;
        ArtContent.Register(runtime.Content);
        // Points the client at the running backend, whose address and key are known only once it
        // has started.
        FunctionsAddressMapping Configure(FunctionsAddressMapping mapping, EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, _backend.BaseAddress.ToString(), _backend.FunctionKey);
        BootstrapScene.Register(runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
    }

    [IterationCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void BootToHomeRequest()
    {
        var runtime = _host.Runtime;
        BootstrapScene.Boot(runtime);
        bool accepted = false;
        // The condition is checked again and again and does work of its own: it stays false
        // through the splash and the terms, and ends the wait once the home screen exists and is
        // visible.
        _host.RunUntil(() =>
        {
            // The search takes in inactive objects, so finding the dialog is not enough and
            // IsVisible decides. The flag keeps the click to one per boot.
            if (!accepted && runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible())
            {
                terms._okButton!.Raise(ButtonBehaviourType.PointerClick);
                accepted = true;
            }
            return runtime.FindFirstObjectByType<HomeScreenView>() is { } home && home.IsVisible();
        }, timeoutSeconds: 30);
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }
}
