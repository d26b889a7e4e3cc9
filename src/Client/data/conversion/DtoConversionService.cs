using System.Collections.Concurrent;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using TidecallClient.Data.Meta.Nested;
using TidecallClient.Data.Runtime;
using Wire = SharedContracts.Enums;

namespace TidecallClient.Services.Implementations;

/// <summary>
/// The one place where transfer records become records. Holds no state of its own: what a conversion
/// yields depends on the repositories at the time of the call, and for the deferred sequences at the time
/// they are walked. Safe to call from a worker thread; it stores nothing itself.
/// </summary>
public partial class DtoConversionService : IDtoConversionService
{
    private const string LocationTag = "LOCATION";
    private const string LocationTagWithSeparator = "_LOCATION";

    private readonly IRepositoryFactory _repositoryFactory;
    private readonly ILocalizationManager _localizationManager;
    private readonly IStoreService _storeService;

    // The repositories are single instances of the container this service lives in, so each is asked of
    // the factory once; a full reply converts thousands of records, and a container lookup per record
    // dominated its cost.
    private readonly ConcurrentDictionary<Type, object> _repositories = new();

    [ThreadStatic]
    private static (Guid Id, string Text)? _lastOwner;

    public DtoConversionService(IRepositoryFactory repositoryFactory, ILocalizationManager localizationManager, IStoreService storeService)
    {
        _repositoryFactory = repositoryFactory;
        _localizationManager = localizationManager;
        _storeService = storeService;
    }

    /// <summary>
    /// Puts the location of the player's tour record in for every "LOCATION" of a reward id; without a tour
    /// record the tag and its separator are dropped. Ids without the tag are returned as they are.
    /// </summary>
    private string ReplaceIdPlaceholder(string id)
    {
        if (!id.Contains(LocationTag, StringComparison.Ordinal))
        {
            return id;
        }
        // The first record in the map's order, as a read of all of them would yield first, without copying the map.
        var tourRecord = RepositoryOf<UserTourRecord>().GetSingleOrDefault(static (UserTourRecord _) => true);
        return tourRecord != null
            ? id.Replace(LocationTag, tourRecord.LocationId, StringComparison.Ordinal)
            : id.Replace(LocationTagWithSeparator, string.Empty, StringComparison.Ordinal);
    }

    private IRepository<T> RepositoryOf<T>() where T : class, IItem =>
        (IRepository<T>)_repositories.GetOrAdd(typeof(T), static (_, factory) => factory.RepositoryOf<T>(), _repositoryFactory);

    private static MinMax? ConvertMinMax(MinMaxDto? dto) => dto == null ? null : new MinMax(dto.Min, dto.Max);

    private static string? GuidText(Guid? id) => id?.ToString();

    /// <summary>
    /// The text of a record's owner. A reply names the same player in every one of its records, so the last
    /// text made on this thread is reused rather than formatting the same GUID ten thousand times.
    /// </summary>
    private static string OwnerText(Guid owner)
    {
        var last = _lastOwner;
        if (last != null && last.Value.Id == owner)
        {
            return last.Value.Text;
        }
        var text = owner.ToString();
        _lastOwner = (owner, text);
        return text;
    }

    /// <summary>A wire list the backend may leave out, walked as empty.</summary>
    private static IEnumerable<T> OrEmpty<T>(IEnumerable<T>? items) => items ?? Enumerable.Empty<T>();

    // Every wire enumeration is mapped by number onto the client enumeration of the same names; a number
    // outside the client's range is refused rather than stored as a value no code handles.
    private static TClient MapRange<TClient>(int value, int max) where TClient : struct, Enum =>
        value >= 0 && value <= max
            ? (TClient)Enum.ToObject(typeof(TClient), value)
            : throw new InvalidOperationException();

    private static Data.Common.FishRarity Map(Wire.FishRarity value) => MapRange<Data.Common.FishRarity>((int)value, 3);

    private static Data.Common.LicenseType Map(Wire.LicenseType value) => MapRange<Data.Common.LicenseType>((int)value, 1);

    private static Data.Common.PurchaseType Map(Wire.PurchaseType value) => MapRange<Data.Common.PurchaseType>((int)value, 2);
}
