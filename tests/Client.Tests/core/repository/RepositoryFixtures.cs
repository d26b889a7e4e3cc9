using Actions.Initialize;
using Kavel.Repository.Client;
using Tidecall.Engine.Injection;

namespace Tidecall.Client.Tests.Core.Repository;

/// <summary>A settable record that copies itself on clone, like the small device and screen records.</summary>
public sealed class Note : Item, IMemoryItem
{
    public Note()
    {
    }

    public Note(string id, string text = "")
    {
        Id = id;
        Text = text;
    }

    public string Text { get; set; } = "";

    public int CloneCount;

    public override object Clone()
    {
        CloneCount++;
        return new Note(Id, Text);
    }
}

/// <summary>A player record that is shared by every reader, like the configuration records.</summary>
public sealed class Profile : UserData
{
    public override object Clone() => this;
}

/// <summary>A container stand-in: a dictionary of instances by service type.</summary>
public sealed class DictionaryResolver : IResolver
{
    private readonly Dictionary<Type, object> _instances = new();

    public List<Type> Resolved { get; } = new();

    public DictionaryResolver Add<T>(T instance) where T : notnull
    {
        _instances[typeof(T)] = instance;
        return this;
    }

    public T Resolve<T>() where T : notnull => (T)Resolve(typeof(T));

    public object Resolve(Type type)
    {
        Resolved.Add(type);
        return _instances.TryGetValue(type, out var instance)
            ? instance
            : throw new InvalidOperationException($"No registration for {type}.");
    }

    public bool TryResolve(Type type, out object? instance) => _instances.TryGetValue(type, out instance);

    public T Instantiate<T>(params object[] extraArguments) where T : notnull =>
        throw new NotSupportedException("The repository tests build their objects themselves.");
}

/// <summary>
/// Seeds notes through the repository factory, as the game's seeders do. <see cref="BeforeCreate"/>
/// runs first on every seeding (awaits, failures).
/// </summary>
public sealed class NoteSeeder : InitializeAction<Note>
{
    private readonly IRepositoryFactory _repositoryFactory;

    public NoteSeeder(IRepositoryFactory repositoryFactory, params Note[] defaults)
    {
        _repositoryFactory = repositoryFactory;
        Defaults = defaults;
    }

    public Note[] Defaults { get; set; }

    public Func<int, Task>? BeforeCreate { get; set; }

    public int Runs { get; private set; }

    protected override async Task InitializeRepositoryAsync()
    {
        Runs++;
        if (BeforeCreate != null)
        {
            await BeforeCreate(Runs);
        }
        if (Defaults.Length > 0)
        {
            await _repositoryFactory.RepositoryOf<Note>().CreateAsync(Defaults);
        }
    }

    /// <summary>An in-memory note repository resolved through a factory, with this seeder.</summary>
    public static (InMemoryRepository<Note> Repository, NoteSeeder Seeder) Build(params Note[] defaults)
    {
        var resolver = new DictionaryResolver();
        var seeder = new NoteSeeder(new RepositoryFactory(resolver), defaults);
        var repository = new InMemoryRepository<Note>(seeder);
        resolver.Add<IRepository<Note>>(repository);
        return (repository, seeder);
    }
}

/// <summary>Counts how often a repository asks its seeder for the seeding.</summary>
public sealed class CountingSeeder(IInitializeAction<Note> inner) : IInitializeAction<Note>
{
    public int Calls { get; private set; }

    public Task ExecuteAsync()
    {
        Calls++;
        return inner.ExecuteAsync();
    }
}

/// <summary>Writes every notification of a repository into one log, in the order they are raised.</summary>
public sealed class NotificationLog
{
    public List<string> Entries { get; } = new();

    public NotificationLog(IRepository<Note> repository)
    {
        repository.ItemAdded += note => Entries.Add($"ItemAdded {note.Id}");
        repository.ItemsAdded += notes => Entries.Add($"ItemsAdded [{Ids(notes)}]");
        repository.ItemChanged += note => Entries.Add($"ItemChanged {note.Id}");
        repository.ItemsChanged += notes => Entries.Add($"ItemsChanged [{Ids(notes)}]");
        repository.ItemRemoved += note => Entries.Add($"ItemRemoved {note.Id}");
        repository.ItemsRemoved += notes => Entries.Add($"ItemsRemoved [{Ids(notes)}]");
    }

    private static string Ids(IEnumerable<Note> notes) => string.Join(",", notes.Select(note => note.Id));
}
