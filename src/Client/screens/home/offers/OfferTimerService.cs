using System.Collections.Concurrent;
using BackendAPI.Domain.Logging;
using Kavel.Repository.Client;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>The service that takes every timed offer out of the offer store when it expires; it only follows the store.</summary>
public interface IOfferTimerService : IDisposable
{
}

/// <summary>
/// Keeps one cancellable wait per stored <see cref="ShopOffer"/> and deletes the offer from its repository at
/// its expiry, so that every view following the repository's removals drops it on time. Expiry is read from
/// the device clock; the wait itself runs in game time, so a game that runs no frames holds its timers until
/// the next storing of the offers re-arms them. Nothing is sent to the backend.
/// </summary>
public class OfferTimerService : IOfferTimerService
{
    private readonly IRepository<ShopOffer> _shopOfferRepository;
    private readonly ILogger _logger;
    private readonly FrameScheduler _frames;
    private readonly TimeProvider _deviceClock;
    private readonly ConcurrentDictionary<string, CancellationTokenSource> _timers = new(StringComparer.Ordinal);

    public OfferTimerService(IRepositoryFactory repositoryFactory, ILogger logger, FrameScheduler frames, TimeProvider deviceClock)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _shopOfferRepository = repositoryFactory.RepositoryOf<ShopOffer>();
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _frames = frames ?? throw new ArgumentNullException(nameof(frames));
        _deviceClock = deviceClock ?? throw new ArgumentNullException(nameof(deviceClock));
        _shopOfferRepository.ItemAdded += OnShopOfferAdded;
        _shopOfferRepository.ItemChanged += OnShopOfferChanged;
        _shopOfferRepository.ItemRemoved += OnShopOfferRemoved;
        _shopOfferRepository.ItemsAdded += OnShopOffersAdded;
    }

    /// <summary>The ids of the offers whose timer is running.</summary>
    internal ICollection<string> ArmedOfferIds => _timers.Keys;

    public void Dispose()
    {
        _shopOfferRepository.ItemAdded -= OnShopOfferAdded;
        _shopOfferRepository.ItemChanged -= OnShopOfferChanged;
        _shopOfferRepository.ItemRemoved -= OnShopOfferRemoved;
        _shopOfferRepository.ItemsAdded -= OnShopOffersAdded;
        foreach (var source in _timers.Values)
        {
            source.Cancel();
        }
        _timers.Clear();
        GC.SuppressFinalize(this);
    }

    private void OnShopOffersAdded(IEnumerable<ShopOffer> offers)
    {
        foreach (var offer in offers)
        {
            OnShopOfferAdded(offer);
        }
    }

    private void OnShopOfferAdded(ShopOffer offer) => ArmLoggedAsync(offer).Forget(_logger, "OfferTimerService.ArmLoggedAsync");

    private void OnShopOfferChanged(ShopOffer offer)
    {
        try
        {
            CancelOfferTimer(offer.Id);
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
            return;
        }
        // The changed record's expiry counts from now on.
        ArmLoggedAsync(offer).Forget(_logger, "OfferTimerService.ArmLoggedAsync");
    }

    private void OnShopOfferRemoved(ShopOffer offer)
    {
        try
        {
            CancelOfferTimer(offer.Id);
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    private async Task ArmLoggedAsync(ShopOffer offer)
    {
        try
        {
            await StartExpiryTimerAsync(offer).ConfigureAwait(false);
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    internal void CancelOfferTimer(string offerId)
    {
        if (_timers.TryRemove(offerId, out var source))
        {
            source.Cancel();
            return;
        }
        _logger.LogWarning("Failed to cancel timer for ShopOffer: Id=" + offerId);
    }

    internal async Task StartExpiryTimerAsync(ShopOffer offer)
    {
        var timeLeft = offer.Expires - _deviceClock.GetUtcNow();
        if (timeLeft.TotalSeconds <= 0)
        {
            await RemoveShopOfferAsync(offer);
            return;
        }
        // Sources are never disposed: a cancel from the main thread may meet a timer ending on a worker, and a
        // source without a timer of its own holds nothing that needs releasing.
        var source = new CancellationTokenSource();
        if (!_timers.TryAdd(offer.Id, source))
        {
            _logger.LogError("Failed to add timer for ShopOffer: Id=" + offer.Id);
            return;
        }
        var token = source.Token;
        try
        {
            // The wait is counted from this very frame; the body that follows it runs on a worker, and so does what
            // follows here (thread-safe bookkeeping): it needs no frame of the main thread, which may never come again.
            var wait = _frames.Delay((float)timeLeft.TotalSeconds, cancellationToken: token);
            await Task.Run(() => RunTimerAsync(offer, wait, token), token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Removed, changed or disposed before its expiry: the timer just ends.
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
        finally
        {
            // A newer timer for the same offer may hold the entry by now; only this timer's own is taken away.
            _timers.TryRemove(KeyValuePair.Create(offer.Id, source));
        }
    }

    private async Task RunTimerAsync(ShopOffer offer, Task wait, CancellationToken token)
    {
        await wait;
        if (token.IsCancellationRequested)
        {
            return;
        }
        await _frames.SwitchToMainThread();
        await RemoveShopOfferAsync(offer);
    }

    internal async Task RemoveShopOfferAsync(ShopOffer offer)
    {
        try
        {
            await _shopOfferRepository.DeleteAsync(offer.Id);
        }
        catch (KeyNotFoundException)
        {
            // Gone already: nothing to remove.
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }
}
