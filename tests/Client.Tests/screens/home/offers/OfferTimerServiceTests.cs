using Kavel.Repository.Client;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Engine.Hosting;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Screens.Home.Offers;

/// <summary>
/// Offers leave the offer store at their expiry, counted in frames from the moment they are stored; removals,
/// changes, repeated adds and the end of the service each change the timer as the offer views expect.
/// </summary>
public sealed class OfferTimerServiceTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);

    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = 0.1f });
    private readonly MemoryRepositories _repositories = new();
    private readonly FakeTimeProvider _deviceClock = new(Now);
    private readonly RecordingLogger _logger = new();
    private readonly List<(string Id, double At)> _removed = [];
    private readonly OfferTimerService _service;
    private readonly SynchronizationContext? _testContext;

    public OfferTimerServiceTests()
    {
        _testContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_host.Runtime.MainThread);
        _service = new OfferTimerService(_repositories, _logger, _host.Runtime.Frames, _deviceClock);
        Offers.ItemRemoved += offer => _removed.Add((offer.Id, _host.Runtime.Time.GameTime));
    }

    public void Dispose()
    {
        _service.Dispose();
        SynchronizationContext.SetSynchronizationContext(_testContext);
        _host.Dispose();
    }

    private IRepository<ShopOffer> Offers => _repositories.RepositoryOf<ShopOffer>();

    private static ShopOffer Offer(string id, double secondsAhead) => new(id, "player", null!, Now.AddSeconds(secondsAhead), 1);

    /// <summary>
    /// Each row: what happens at which second of game time, the offers the store loses (and the second before
    /// which each must not go), and what the service logs.
    /// </summary>
    public static TheoryData<string, (double At, string Step)[], (string Id, double NotBefore)[], string[]> EdgeCases => new()
    {
        { "already expired", [(0, "store o1 -1")], [("o1", 0)], ["Warning Failed to cancel timer for ShopOffer: Id=o1"] },
        { "ten seconds ahead", [(0, "store o1 10")], [("o1", 10)], [] },
        { "removed before its expiry", [(0, "store o1 10"), (3, "remove o1")], [("o1", 3)], [] },
        { "changed to a later expiry", [(0, "store o1 10"), (3, "change o1 20"), (15, "armed o1")], [("o1", 23)], [] },
        { "added twice", [(0, "store o1 10"), (1, "add again o1")], [("o1", 10)], ["Error Failed to add timer for ShopOffer: Id=o1"] },
        { "disposed", [(0, "store o1 10"), (3, "dispose"), (4, "store o2 -1")], [], [] },
        { "bulk add", [(0, "store all o1 5 o2 -1 o3 8")], [("o2", 0), ("o1", 5), ("o3", 8)], ["Warning Failed to cancel timer for ShopOffer: Id=o2"] },
        // A reload stores the same offer again after the device clock has moved on: the wait counts from the new now.
        { "stored again by a reload once the clock moved on", [(0, "store o1 30"), (5, "clock 20"), (5, "change o1 30")], [("o1", 15)], [] },
        // The reload's update may come in on a worker thread while the frames run on the main thread.
        { "stored again from a worker thread", [(0, "store o1 30"), (5, "clock 20"), (5, "change on a worker o1 30")], [("o1", 15)], [] },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void An_offer_leaves_the_store_at_its_expiry_and_only_then(string name,
        (double At, string Step)[] steps, (string Id, double NotBefore)[] removals, string[] logged)
    {
        foreach (var (at, step) in steps)
        {
            AdvanceTo(at);
            Apply(step);
        }
        foreach (var (id, notBefore) in removals)
        {
            AdvanceTo(notBefore - 0.15);
            Assert.DoesNotContain(_removed, removal => removal.Id == id && removal.At < notBefore - 1e-6);
            _host.RunUntil(() => _removed.Any(removal => removal.Id == id), timeoutSeconds: 10);
        }
        AdvanceTo(30);

        Assert.Equal(removals.Select(removal => removal.Id), _removed.Select(removal => removal.Id));
        Assert.All(removals.Zip(_removed), pair => Assert.True(pair.Second.At >= pair.First.NotBefore - 1e-6,
            $"{name}: {pair.First.Id} went at {pair.Second.At:F2} s, before {pair.First.NotBefore} s"));
        Assert.Equal(logged, _logger.Lines);
        Assert.Empty(_logger.UnhandledExceptions);
        // A cancelled timer lets go of its entry on the worker it ended on.
        _host.RunUntil(() => _service.ArmedOfferIds.Count == 0, timeoutSeconds: 10);
    }

    private void AdvanceTo(double seconds)
    {
        while (_host.Runtime.Time.GameTime < seconds - 1e-6)
        {
            _host.Step();
        }
    }

    private void Apply(string step)
    {
        var words = step.Split(' ');
        switch (words[0])
        {
            case "store" when words[1] == "all":
                var offers = words.Skip(2).Chunk(2).Select(pair => Offer(pair[0], double.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture)));
                Offers.CreateAsync(offers).AsTask().Wait();
                break;
            case "store":
                Offers.CreateAsync(Offer(words[1], double.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture))).AsTask().Wait();
                break;
            case "remove":
                Offers.DeleteAsync(words[1]).AsTask().Wait();
                break;
            case "clock":
                _deviceClock.Advance(TimeSpan.FromSeconds(double.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)));
                break;
            case "change" when words[1] == "on":
                var changed = Offer(words[4], double.Parse(words[5], System.Globalization.CultureInfo.InvariantCulture));
                Task.Run(() => Offers.UpdateAsync(changed).AsTask()).Wait();
                break;
            case "change":
                // The device clock stands still: the new expiry counts from the frame of the change.
                Offers.UpdateAsync(Offer(words[1], double.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture))).AsTask().Wait();
                break;
            case "add" when words[1] == "again":
                var stored = Offers.Get(words[2]);
                Offers.ItemAdded!(stored);
                break;
            case "armed":
                // The first timer, cancelled by the change, has ended by now and left the new one in place.
                Assert.Contains(words[1], _service.ArmedOfferIds);
                break;
            case "dispose":
                _service.Dispose();
                break;
            default:
                throw new ArgumentException("Unknown step " + step, nameof(step));
        }
    }
}
