using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Engine.Hosting;
using TidecallClient.Data.Runtime;

namespace Tidecall.Benchmarks.Client;

/// <summary>
/// Arming the offer timers: one bulk store of 500 offers that expire within the next days, as a full reload of
/// the player's data stores them, until every offer has its running wait. Each iteration starts from an empty
/// store and a new service.
/// </summary>
[MedianColumn]
public class OfferTimerBenchmark
{
    private const int OfferCount = 500;

    private static readonly DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);

    private HeadlessHost _host = null!;
    private InMemoryRepository<ShopOffer> _offers = null!;
    private OfferTimerService _service = null!;
    private List<ShopOffer> _batch = null!;

    [IterationSetup]
    public void NewService()
    {
        _host = new HeadlessHost();
        SynchronizationContext.SetSynchronizationContext(_host.Runtime.MainThread);
        _offers = new InMemoryRepository<ShopOffer>();
        _service = new OfferTimerService(new Offers(_offers), new SilentLogger(), _host.Runtime.Frames, new FakeTimeProvider(Now));
        _batch = Enumerable.Range(0, OfferCount)
            .Select(i => new ShopOffer("offer_" + i, "player", null!, Now.AddMinutes(10 + i * 7), i % 5))
            .ToList();
    }

    [IterationCleanup]
    public void Close()
    {
        _service.Dispose();
        SynchronizationContext.SetSynchronizationContext(null);
        _host.Dispose();
    }

    [Benchmark]
    public void ArmFiveHundredOffers() => _offers.CreateAsync(_batch).AsTask().GetAwaiter().GetResult();

    private sealed class Offers(IRepository<ShopOffer> offers) : IRepositoryFactory
    {
        public IRepository<T> RepositoryOf<T>() where T : class, IItem => (IRepository<T>)(object)offers;
    }

    private sealed class SilentLogger : BackendAPI.Domain.Logging.ILogger
    {
        public void Log(string message)
        {
        }

        public void LogWarning(string message)
        {
        }

        public void LogError(string message)
        {
        }

        public void LogHandledException(Exception exception)
        {
        }

        public void LogUnhandledException(Exception exception)
        {
        }
    }
}
