using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using TidecallClient.Services;
using UI.MVVM.Common.LurePopup;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// Opening the lure popup headless on a perch of the starter world: the card built from the records and drawn into
/// the header, info panel, stars and buttons of the menu scene's popup. The picture is cached by the first opening
/// in the set-up, and each run asks for the lure anew, so the whole card is drawn again.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LurePopupOpenBenchmark
{
    private HeadlessHost _host = null!;
    private LurePopupView _popup = null!;

    [GlobalSetup]
    public void BuildPopup()
    {
        // The menu scene as the game loads it, so that its context binds what the screen needs.
        (_host, var container) = HeadlessMenuScene.Boot();
        var runtime = _host.Runtime;
        _host.Run(() => LureCollectionLoadBenchmark.Seed(container.Resolve<IRepositoryFactory>(), container.Resolve<IDtoConversionService>(), runtime.Content.ContentRoot));
        _popup = runtime.FindFirstObjectByType<LurePopupView>(includeInactive: true)!;
        _host.Step(2);
        OpenPerch();
        _host.Step(2);
        if (_popup._lureCardData?.FishConfigId != "fish_perch")
        {
            throw new InvalidOperationException("The popup did not draw the perch.");
        }
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void OpenThePopupOnADrawnCard() => OpenPerch();

    private void OpenPerch() => _host.Run(() =>
    {
        _popup.SetLureId(null, "fish_perch");
        return Task.CompletedTask;
    });
}
