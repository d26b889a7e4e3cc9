/*
 * Checks when an in-memory repository fills itself from its seeder: on the first count, read,
 * update or delete, but not on a create. NoteSeeder.Build pairs a repository with a seeder whose
 * Runs counter tells how often seeding happened and whose BeforeCreate hook can delay or fail it.
 * Tests set the hook before the first operation, since that operation starts the seeding. The last
 * theory runs a blocking read inside an engine frame, where the seeding has to resume on the very
 * thread that the read blocks.
 */
using Kavel.Repository.Client;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Core.Repository;

public sealed class InMemoryRepositoryTests
{
    /// <summary>
    /// The names select the arms of Perform. The predicate delete is reached through the discard
    /// arm there, so a name added here needs its own arm or it would run that delete instead.
    /// </summary>
    public static TheoryData<string> LoadingOperations => new()
    {
        "CountAsync", "GetAsync(id)", "Get(id)", "GetSingleOrDefault(id)", "GetSingleOrDefault(predicate)",
        "GetSingle", "GetAsync(predicate)", "Get(predicate)", "ExistsAsync", "ContainsAsync", "UpdateAsync(item)",
        "UpdateAsync(items)", "DeleteAsync(id)", "DeleteAsync(item)", "DeleteAsync(items)", "DeleteAsync(predicate)",
    };

    /// <summary>
    /// The counting and nullable reads also check that the seed was loaded: CountAsync must give 1,
    /// and a null from GetSingleOrDefault becomes an exception. Blocking reads have finished by the
    /// time Task.FromResult wraps their value, and a failure in them is thrown straight out of this
    /// method, which is not async.
    /// </summary>
    private static Task Perform(IRepository<Note> repository, string operation) => operation switch
    {
        "CountAsync" => Expect(1, repository.CountAsync()),
        "GetAsync(id)" => repository.GetAsync("seed").AsTask(),
        "Get(id)" => Task.FromResult(repository.Get("seed")),
        "GetSingleOrDefault(id)" => Task.FromResult(repository.GetSingleOrDefault("seed") ?? throw new KeyNotFoundException()),
        "GetSingleOrDefault(predicate)" => Task.FromResult(repository.GetSingleOrDefault(_ => true) ?? throw new KeyNotFoundException()),
        "GetSingle" => Task.FromResult(repository.GetSingle(note => note.Id == "seed")),
        "GetAsync(predicate)" => SingleOf(repository.GetAsync(_ => true)),
        "Get(predicate)" => Task.FromResult(repository.Get(_ => true).Single()),
        "ExistsAsync" => Expect(true, repository.ExistsAsync("seed")),
        "ContainsAsync" => Expect(true, repository.ContainsAsync("seed")),
        "UpdateAsync(item)" => repository.UpdateAsync(new Note("seed", "updated")).AsTask(),
        "UpdateAsync(items)" => repository.UpdateAsync(new[] { new Note("seed", "updated") }).AsTask(),
        "DeleteAsync(id)" => repository.DeleteAsync("seed").AsTask(),
        "DeleteAsync(item)" => repository.DeleteAsync(new Note("seed")).AsTask(),
        "DeleteAsync(items)" => repository.DeleteAsync(new[] { new Note("seed") }).AsTask(),
        _ => Expect(0, DeleteAllThenCount(repository)),
    };

    private static async Task Expect<T>(T expected, ValueTask<T> actual) => Assert.Equal(expected, await actual);

    private static async Task SingleOf(ValueTask<IEnumerable<Note>> read) => Assert.Single(await read);

    /// <summary>
    /// The predicate names just the seed, the sole record, so the caller expects 0. Had the delete
    /// skipped the loading, the count would load the record and give 1.
    /// </summary>
    private static async ValueTask<int> DeleteAllThenCount(IRepository<Note> repository)
    {
        await repository.DeleteAsync(note => note.Id == "seed");
        return await repository.CountAsync();
    }

    [Theory]
    [MemberData(nameof(LoadingOperations))]
    public async Task The_first_count_read_update_or_delete_runs_the_seeder_once(string operation)
    {
        var (repository, seeder) = NoteSeeder.Build(new Note("seed", "default"));

        await Perform(repository, operation);
        // One more async and one blocking read must find the seeding done, even after a delete has
        // emptied the store. GetSingleOrDefault accepts the record missing in those cases.
        await repository.CountAsync();
        _ = repository.GetSingleOrDefault("seed");

        Assert.Equal(1, seeder.Runs);
    }

    /// <summary>
    /// The number is the count expected after the call. The rows with 0 pass an empty array or
    /// null, so it is the call to create, not a stored record, that keeps the seeder away.
    /// </summary>
    public static TheoryData<string, int> Creates => new()
    {
        { "CreateAsync(item)", 1 },
        { "CreateAsync(items)", 2 },
        { "CreateAsync(no items)", 0 },
        { "CreateIfNotNullAsync(item)", 1 },
        { "CreateIfNotNullAsync(items)", 2 },
        { "CreateIfNotNullAsync(none)", 0 },
        { "CreateIfNotNullAsync(no sequence)", 0 },
    };

    [Theory]
    [MemberData(nameof(Creates))]
    public async Task A_create_never_loads_and_keeps_the_seeder_from_ever_running(string operation, int expectedCount)
    {
        var (repository, seeder) = NoteSeeder.Build(new Note("seed", "default"));

        // The casts on null choose between the single and the sequence overload. The task itself
        // is not awaited, so the count below must already see the created records.
        _ = operation switch
        {
            "CreateAsync(item)" => repository.CreateAsync(new Note("x")).AsTask(),
            "CreateAsync(items)" => repository.CreateAsync(new[] { new Note("x"), new Note("y") }).AsTask(),
            "CreateAsync(no items)" => repository.CreateAsync(Array.Empty<Note>()).AsTask(),
            "CreateIfNotNullAsync(item)" => repository.CreateIfNotNullAsync(new Note("x")).AsTask(),
            "CreateIfNotNullAsync(items)" => repository.CreateIfNotNullAsync(new[] { new Note("x"), new Note("y") }).AsTask(),
            "CreateIfNotNullAsync(none)" => repository.CreateIfNotNullAsync((Note?)null).AsTask(),
            _ => (Task)repository.CreateIfNotNullAsync((IEnumerable<Note>?)null).AsTask(),
        };

        Assert.Equal(expectedCount, await repository.CountAsync());
        Assert.Null(repository.GetSingleOrDefault("seed"));
        Assert.Equal(0, seeder.Runs);
    }

    [Fact]
    public async Task Operations_started_while_the_seeder_is_still_filling_share_that_one_seeding()
    {
        var (repository, seeder) = NoteSeeder.Build(new Note("seed", "default"));
        // Holds the seeding open until SetResult. Asynchronous continuations keep SetResult from
        // running the waiting repository code inside the test's own call.
        var content = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        seeder.BeforeCreate = _ => content.Task;

        var count = repository.CountAsync().AsTask();
        var read = repository.GetAsync("seed").AsTask();
        var exists = repository.ExistsAsync("seed").AsTask();
        Assert.False(count.IsCompleted || read.IsCompleted || exists.IsCompleted);

        content.SetResult();

        Assert.Equal(1, await count);
        Assert.Equal("default", (await read).Text);
        Assert.True(await exists);
        Assert.Equal(1, seeder.Runs);
    }

    [Fact]
    public async Task A_failed_seeding_fails_the_operation_and_the_next_operation_seeds_again()
    {
        var (repository, seeder) = NoteSeeder.Build(new Note("seed", "default"));
        // The hook gets the number of the run, so run 1 fails and run 2 goes through. The failed
        // attempt counts too, which makes the expected total 2.
        seeder.BeforeCreate = run => run == 1 ? Task.FromException(new IOException("content missing")) : Task.CompletedTask;

        var error = await Assert.ThrowsAsync<IOException>(() => repository.CountAsync().AsTask());

        Assert.Equal("content missing", error.Message);
        Assert.Equal(1, await repository.CountAsync());
        Assert.Equal(2, seeder.Runs);
    }

    [Fact]
    public void A_blocking_read_rethrows_the_failure_of_the_seeding_itself()
    {
        var (repository, seeder) = NoteSeeder.Build(new Note("seed", "default"));
        seeder.BeforeCreate = run => run == 1 ? Task.FromException(new IOException("content missing")) : Task.CompletedTask;

        // Assert.Throws demands the exact type, so an AggregateException from a blocking wait
        // would fail here.
        Assert.Equal("content missing", Assert.Throws<IOException>(() => repository.Get("seed")).Message);
        Assert.Equal("default", repository.Get("seed").Text);
    }

    [Fact]
    public async Task A_seeder_that_creates_nothing_leaves_the_repository_empty_and_is_asked_again_each_time()
    {
        // Seeder, factory and repository refer to one another in a circle. The resolver therefore
        // starts empty and gets the repository last, which has to happen before the first read
        // starts the seeder.
        var resolver = new DictionaryResolver();
        var seeder = new NoteSeeder(new RepositoryFactory(resolver));
        var counting = new CountingSeeder(seeder);
        var repository = new InMemoryRepository<Note>(counting);
        resolver.Add<IRepository<Note>>(repository);

        Assert.Equal(0, await repository.CountAsync());
        Assert.Empty(repository.Get(_ => true));
        Assert.Equal(0, await repository.CountAsync());

        // Each of the three reads finds the store empty and asks the wrapper again, giving 3
        // calls, while the wrapped seeder counts a single run.
        Assert.Equal(3, counting.Calls);
        Assert.Equal(1, seeder.Runs);
    }

    [Fact]
    public void Without_a_seeder_the_first_count_is_zero_and_needs_no_waiting()
    {
        var repository = new InMemoryRepository<Note>();

        var count = repository.CountAsync();

        Assert.True(count.IsCompletedSuccessfully);
        Assert.Equal(0, count.Result);
    }

    /// <summary>Reads a repository synchronously from its Update, as game code on the main thread does.</summary>
    private sealed class SynchronousReader : Behaviour
    {
        public IRepository<Note>? Repository;
        public bool StartAsyncReadFirst;
        public string? Text;

        protected override void Update()
        {
            if (Repository == null || Text != null)
            {
                return;
            }
            if (StartAsyncReadFirst)
            {
                _ = Repository.CountAsync().AsTask();
            }
            Text = Repository.Get("seed").Text;
        }
    }

    /// <summary>
    /// The text is more than a label: the seeder hook tests its beginning to choose how to wait.
    /// The first and third row both yield, and differ in the flag that starts an async read first.
    /// </summary>
    public static TheoryData<string, bool> MainThreadSeedings => new()
    {
        { "resumes through the main thread queue", false },
        { "completes on a worker and resumes on the main thread", false },
        { "is already running when the read starts", true },
    };

    [Theory]
    [MemberData(nameof(MainThreadSeedings))]
    public void A_blocking_read_on_the_main_thread_finishes_when_the_seeding_resumes_on_that_thread(
        string seeding, bool startAsyncReadFirst)
    {
        using var host = new HeadlessHost();
        var (repository, seeder) = NoteSeeder.Build(new Note("seed", "default"));
        // Both start at -1, which is no thread id. If ItemsAdded is not raised, createThread keeps
        // -1 and differs from the id that the hook recorded.
        int mainThread = -1;
        int createThread = -1;
        repository.ItemsAdded += _ => createThread = Environment.CurrentManagedThreadId;
        seeder.BeforeCreate = async _ =>
        {
            mainThread = Environment.CurrentManagedThreadId;
            if (seeding.StartsWith("completes on a worker", StringComparison.Ordinal))
            {
                // The pause keeps the task unfinished when it is awaited, so the rest of the
                // seeding has to be posted back to the blocked thread.
                await Task.Run(() => Thread.Sleep(20));
            }
            else
            {
                await Task.Yield();
            }
        };
        var scene = host.Runtime.Scenes.CreateScene("Test");
        var reader = scene.Add(new GameObject("reader")).AddComponent<SynchronousReader>();
        reader.StartAsyncReadFirst = startAsyncReadFirst;
        reader.Repository = repository;

        // The frame runs on a pool thread, leaving the test thread free to time it. A deadlock
        // then fails the assertion after 10 seconds instead of hanging the run.
        var frame = Task.Run(() => host.Step());

        Assert.True(frame.Wait(TimeSpan.FromSeconds(10)), "the frame never finished: the read deadlocked");
        Assert.Equal("default", reader.Text);
        Assert.Equal(mainThread, createThread);
        Assert.Equal(1, seeder.Runs);
    }
}
