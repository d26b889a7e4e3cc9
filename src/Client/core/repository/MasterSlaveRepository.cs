using Actions.Initialize;
using BackendAPI.Domain.Logging;
using Kavel.Repository.Client;

namespace TidecallClient.Repository;

/// <summary>
/// The whole of one polymorphic record family, mirrored by one slave repository per subtype. Every write
/// on the master is copied to the slaves whose converter accepts the record, and every add, change and
/// removal on a slave is copied back into the master. Main thread only: the echo guard is a plain field.
/// </summary>
public class MasterSlaveRepository<TMaster> : Repository<TMaster>, IDisposable where TMaster : class, IItem
{
    private readonly OrderedDictionary<Type, ISlaveRepositoryAdapter> _slaveRepositories = new();
    private readonly ILogger _logger;

    // True while the master copies a write from one side to the other, so that the copy's own
    // notifications are not echoed back.
    private bool _isSynchronizing;

    public MasterSlaveRepository(ILogger logger, IInitializeAction<TMaster>? initializeAction = null)
        : base(initializeAction)
    {
        _logger = logger;
    }

    /// <summary>The master's view of one slave, with the record type erased.</summary>
    public interface ISlaveRepositoryAdapter : IDisposable
    {
        /// <summary>The master record as this slave's record, or null when it is not of the slave's type.</summary>
        IItem? Convert(TMaster masterItem);

        ValueTask<IItem> CreateAsync(IItem item, CancellationToken cancellationToken = default);

        ValueTask UpdateAsync(IItem item, CancellationToken cancellationToken = default);

        ValueTask UpdateAsync(IEnumerable<IItem> items, CancellationToken cancellationToken = default);

        ValueTask DeleteAsync(IItem item, CancellationToken cancellationToken = default);

        ValueTask DeleteAsync(IEnumerable<IItem> items, CancellationToken cancellationToken = default);

        /// <summary>Removes from the slave every record whose id is among <paramref name="ids"/>; absent ids are skipped.</summary>
        ValueTask DeleteWhereIdInAsync(IReadOnlySet<string> ids, CancellationToken cancellationToken = default);

        void UnregisterEvents();

        void RegisterEvents();
    }

    /// <summary>
    /// Adds the slave of <typeparamref name="TSlave"/>; the converter yields the master record as a
    /// <typeparamref name="TSlave"/>, or null when the slave does not take it.
    /// </summary>
    public void RegisterSlaveRepository<TSlave>(IRepository<TSlave> slaveRepository, Func<TMaster, TSlave?> converter)
        where TSlave : class, IItem
    {
        ArgumentNullException.ThrowIfNull(slaveRepository);
        ArgumentNullException.ThrowIfNull(converter);
        if (_slaveRepositories.ContainsKey(typeof(TSlave)))
        {
            throw new InvalidOperationException("A slave repository for type " + typeof(TSlave).Name + " is already registered");
        }
        var adapter = new SlaveRepositoryAdapter<TSlave>(slaveRepository, converter,
            OnSlaveItemChanged, OnSlaveItemRemoved, OnSlaveItemAdded, OnSlaveItemsAdded);
        _slaveRepositories.Add(typeof(TSlave), adapter);
        adapter.RegisterEvents();
    }

    public override async ValueTask<TMaster> CreateAsync(TMaster item, CancellationToken cancellationToken = default)
    {
        var created = await base.CreateAsync(item, cancellationToken);
        if (created != null)
        {
            CopyToSlaves(() => SynchronizeCreate(created));
        }
        return created!;
    }

    public override async ValueTask<IReadOnlyList<TMaster>> CreateAsync(IEnumerable<TMaster> items, CancellationToken cancellationToken = default)
    {
        var created = await base.CreateAsync(items, cancellationToken);
        CopyToSlaves(() =>
        {
            foreach (var record in created)
            {
                SynchronizeCreate(record);
            }
        });
        return created;
    }

    public override async ValueTask DeleteAsync(string id, CancellationToken cancellationToken = default)
    {
        var stored = await GetAsync(id, cancellationToken);
        await base.DeleteAsync(id, cancellationToken);
        if (stored != null)
        {
            CopyToSlaves(() => SynchronizeDelete(stored));
        }
    }

    public override async ValueTask DeleteAsync(IEnumerable<TMaster> items, CancellationToken cancellationToken = default)
    {
        await base.DeleteAsync(items, cancellationToken);
        CopyToSlaves(() => SynchronizeDelete(items));
    }

    /// <summary>
    /// Deletes the matching records and then the same records from the slaves that hold them, so a slave
    /// never keeps a record its master has dropped.
    /// </summary>
    public override async ValueTask DeleteAsync(Func<TMaster, bool> predicate, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        // The base runs the predicate exactly once per stored record, before removing anything.
        var matched = new List<TMaster>();
        await base.DeleteAsync(record =>
        {
            var isMatch = predicate(record);
            if (isMatch)
            {
                matched.Add(record);
            }
            return isMatch;
        }, cancellationToken);
        if (matched.Count > 0)
        {
            CopyToSlaves(() => SynchronizeDeleteMatching(matched));
        }
    }

    public override async ValueTask UpdateAsync(TMaster item, CancellationToken cancellationToken = default)
    {
        await base.UpdateAsync(item, cancellationToken);
        CopyToSlaves(() => SynchronizeUpdate(item));
    }

    public override async ValueTask UpdateAsync(IEnumerable<TMaster> items, CancellationToken cancellationToken = default)
    {
        await base.UpdateAsync(items, cancellationToken);
        if (!_isSynchronizing)
        {
            _isSynchronizing = true;
            UnregisterAllSlaveEvents();
            try
            {
                await SynchronizeUpdate(items);
            }
            finally
            {
                RegisterAllSlaveEvents();
                _isSynchronizing = false;
            }
        }
    }

    /// <summary>Stops listening to every slave; the master's own records stay readable.</summary>
    public void Dispose()
    {
        foreach (var adapter in _slaveRepositories.Values)
        {
            adapter.Dispose();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Runs the seeder, whose creates are copied to the slaves; without one the master starts empty. The
    /// master never loads from its slaves.
    /// </summary>
    protected override Task LoadOrInitializeRepozitoryAsync()
    {
        if (InitializeAction != null)
        {
            return InitializeAction.ExecuteAsync();
        }
        EnsureMap();
        return Task.CompletedTask;
    }

    private void CopyToSlaves(Action copy)
    {
        if (_isSynchronizing)
        {
            // This write is itself the copy of a slave's change: it is not sent back.
            return;
        }
        _isSynchronizing = true;
        UnregisterAllSlaveEvents();
        try
        {
            copy();
        }
        finally
        {
            RegisterAllSlaveEvents();
            _isSynchronizing = false;
        }
    }

    private void UnregisterAllSlaveEvents()
    {
        foreach (var adapter in _slaveRepositories.Values)
        {
            adapter.UnregisterEvents();
        }
    }

    private void RegisterAllSlaveEvents()
    {
        foreach (var adapter in _slaveRepositories.Values)
        {
            adapter.RegisterEvents();
        }
    }

    private void ForEachAdapter(Action<ISlaveRepositoryAdapter> step)
    {
        foreach (var adapter in _slaveRepositories.Values)
        {
            try
            {
                step(adapter);
            }
            catch (Exception exception)
            {
                _logger.LogUnhandledException(exception);
            }
        }
    }

    // A loop rather than ForEachAdapter: a first create copies thousands of records, and a closure per record
    // would be most of the copy's cost.
    private void SynchronizeCreate(TMaster item)
    {
        foreach (var adapter in _slaveRepositories.Values)
        {
            try
            {
                var converted = adapter.Convert(item);
                if (converted != null)
                {
                    adapter.CreateAsync(converted).Forget(_logger, "MasterSlaveRepository.CreateAsync");
                }
            }
            catch (Exception exception)
            {
                _logger.LogUnhandledException(exception);
            }
        }
    }

    private void SynchronizeUpdate(TMaster item) => ForEachAdapter(adapter =>
    {
        var converted = adapter.Convert(item);
        if (converted != null)
        {
            adapter.UpdateAsync(converted).Forget(_logger, "MasterSlaveRepository.UpdateAsync");
        }
    });

    private void SynchronizeDelete(TMaster item) => ForEachAdapter(adapter =>
    {
        var converted = adapter.Convert(item);
        if (converted != null)
        {
            adapter.DeleteAsync(converted).Forget(_logger, "MasterSlaveRepository.DeleteAsync");
        }
    });

    private async Task SynchronizeUpdate(IEnumerable<TMaster> items)
    {
        foreach (var adapter in _slaveRepositories.Values)
        {
            try
            {
                var converted = ConvertAll(adapter, items);
                if (converted.Count > 0)
                {
                    await adapter.UpdateAsync(converted);
                }
            }
            catch (Exception exception)
            {
                _logger.LogUnhandledException(exception);
            }
        }
    }

    private void SynchronizeDelete(IEnumerable<TMaster> items) => ForEachAdapter(adapter =>
    {
        var converted = ConvertAll(adapter, items);
        if (converted.Count > 0)
        {
            adapter.DeleteAsync(converted).Forget(_logger, "MasterSlaveRepository.DeleteAsync");
        }
    });

    private void SynchronizeDeleteMatching(IReadOnlyList<TMaster> items) => ForEachAdapter(adapter =>
    {
        var ids = ConvertAll(adapter, items).Select(converted => converted.Id).ToHashSet(StringComparer.Ordinal);
        if (ids.Count > 0)
        {
            adapter.DeleteWhereIdInAsync(ids).Forget(_logger, "MasterSlaveRepository.DeleteWhereIdInAsync");
        }
    });

    private static List<IItem> ConvertAll(ISlaveRepositoryAdapter adapter, IEnumerable<TMaster> items)
    {
        var converted = new List<IItem>();
        foreach (var item in items)
        {
            var slaveItem = adapter.Convert(item);
            if (slaveItem != null)
            {
                converted.Add(slaveItem);
            }
        }
        return converted;
    }

    private TMaster? StoredInMaster(string id) =>
        _items != null && _items.TryGetValue(id, out var stored) ? stored : null;

    private void StartMasterWrite(Func<ValueTask> write)
    {
        _isSynchronizing = true;
        try
        {
            // The write's own failure stays in its task: the slave's change has been made already.
            write().Forget(_logger, "MasterSlaveRepository.write");
        }
        catch (Exception exception)
        {
            _logger.LogUnhandledException(exception);
        }
        finally
        {
            _isSynchronizing = false;
        }
    }

    private void OnSlaveItemAdded(IItem item)
    {
        if (_isSynchronizing)
        {
            return;
        }
        _logger.Log("Slave item added: " + item.Id + " (" + item.GetType().Name + ")");
        if (StoredInMaster(item.Id) != null)
        {
            _logger.Log("Item with ID " + item.Id + " already exists in master repository, skipping add from slave");
            return;
        }
        if (item is not TMaster record)
        {
            _logger.LogError("Could not convert slave item of type " + item.GetType().Name + " to master type " + typeof(TMaster).Name);
            return;
        }
        StartMasterWrite(async () => await CreateAsync(record));
    }

    private void OnSlaveItemsAdded<TSlave>(IEnumerable<TSlave> items) where TSlave : class, IItem
    {
        if (_isSynchronizing)
        {
            return;
        }
        var missing = new List<TMaster>();
        foreach (var item in items)
        {
            if (item is TMaster record && StoredInMaster(item.Id) == null)
            {
                missing.Add(record);
            }
        }
        if (missing.Count > 0)
        {
            StartMasterWrite(async () => await CreateAsync(missing));
        }
    }

    /// <summary>
    /// The master takes the slave's record: a slave updated with a new instance must not leave the master
    /// holding the old one.
    /// </summary>
    private void OnSlaveItemChanged(IItem item)
    {
        if (_isSynchronizing)
        {
            return;
        }
        _logger.Log("Slave item changed: " + item.Id + " (" + item.GetType().Name + ")");
        if (StoredInMaster(item.Id) == null)
        {
            _logger.LogError("Slave item with ID " + item.Id + " not found in master repository");
            return;
        }
        if (item is not TMaster record)
        {
            _logger.LogError("Could not convert slave item of type " + item.GetType().Name + " to master type " + typeof(TMaster).Name);
            return;
        }
        StartMasterWrite(() => UpdateAsync(record));
    }

    private void OnSlaveItemRemoved(IItem item)
    {
        if (_isSynchronizing)
        {
            return;
        }
        _logger.Log("Slave item removed: " + item.Id + " (" + item.GetType().Name + ")");
        var stored = StoredInMaster(item.Id);
        if (stored == null)
        {
            _logger.LogError("Slave item with ID " + item.Id + " not found in master repository");
            return;
        }
        StartMasterWrite(() => DeleteAsync(stored));
    }

    private sealed class SlaveRepositoryAdapter<TSlave> : ISlaveRepositoryAdapter where TSlave : class, IItem
    {
        private readonly IRepository<TSlave> _repository;
        private readonly Func<TMaster, TSlave?> _converter;
        private readonly Action<TSlave> _onItemChanged;
        private readonly Action<TSlave> _onItemRemoved;
        private readonly Action<TSlave> _onItemAdded;
        private readonly Action<IEnumerable<TSlave>> _onItemsAdded;

        public SlaveRepositoryAdapter(IRepository<TSlave> repository, Func<TMaster, TSlave?> converter,
            Action<IItem> onItemChanged, Action<IItem> onItemRemoved, Action<IItem> onItemAdded,
            Action<IEnumerable<TSlave>> onItemsAdded)
        {
            _repository = repository;
            _converter = converter;
            _onItemChanged = item => onItemChanged(item);
            _onItemRemoved = item => onItemRemoved(item);
            _onItemAdded = item => onItemAdded(item);
            _onItemsAdded = onItemsAdded;
        }

        public IItem? Convert(TMaster masterItem) => _converter(masterItem);

        public ValueTask<IItem> CreateAsync(IItem item, CancellationToken cancellationToken = default)
        {
            // Not an async method: a conflict on the slave fails the call itself, as the slave's create does.
            var created = _repository.CreateAsync(Typed(item), cancellationToken);
            return created.IsCompletedSuccessfully ? new ValueTask<IItem>(created.Result) : AwaitCreated(created);

            static async ValueTask<IItem> AwaitCreated(ValueTask<TSlave> pending) => await pending;
        }

        public ValueTask UpdateAsync(IItem item, CancellationToken cancellationToken = default) =>
            _repository.UpdateAsync(Typed(item), cancellationToken);

        public ValueTask UpdateAsync(IEnumerable<IItem> items, CancellationToken cancellationToken = default) =>
            _repository.UpdateAsync(items.Cast<TSlave>(), cancellationToken);

        public ValueTask DeleteAsync(IItem item, CancellationToken cancellationToken = default) =>
            _repository.DeleteAsync(Typed(item), cancellationToken);

        public ValueTask DeleteAsync(IEnumerable<IItem> items, CancellationToken cancellationToken = default) =>
            _repository.DeleteAsync(items.Cast<TSlave>(), cancellationToken);

        public ValueTask DeleteWhereIdInAsync(IReadOnlySet<string> ids, CancellationToken cancellationToken = default) =>
            _repository.DeleteAsync(record => ids.Contains(record.Id), cancellationToken);

        public void RegisterEvents()
        {
            _repository.ItemChanged += _onItemChanged;
            _repository.ItemRemoved += _onItemRemoved;
            _repository.ItemAdded += _onItemAdded;
            _repository.ItemsAdded += _onItemsAdded;
        }

        public void UnregisterEvents()
        {
            _repository.ItemChanged -= _onItemChanged;
            _repository.ItemRemoved -= _onItemRemoved;
            _repository.ItemAdded -= _onItemAdded;
            _repository.ItemsAdded -= _onItemsAdded;
        }

        public void Dispose() => UnregisterEvents();

        private static TSlave Typed(IItem item) =>
            item as TSlave ?? throw new ArgumentException("Item must be of type " + typeof(TSlave).Name);
    }
}
