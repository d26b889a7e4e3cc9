/*
 * Checks the service that passes pause, focus and quit notifications on to registered observers.
 * Observers sit in a separate list for each kind, and the service has to be initialized before a
 * notification gets through; Reset closes it again. JournalObserver writes its calls to a journal
 * shared by the observers of a test, which makes their order visible, and the proxy tests use it
 * too. A notification returns one task that stands for the answers of the observers called.
 */
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;

namespace Tidecall.Client.Tests.Backend.Application;

public sealed class EngineApplicationStateServiceTests
{
    /// <summary>Observes all three kinds and notes each call in a journal shared with the other observers.</summary>
    internal sealed class JournalObserver(string name, List<string> journal, Task? answer = null)
        : IApplicationPauseObserver, IApplicationFocusObserver, IApplicationQuitObserver
    {
        public Task OnApplicationPause(bool pause) => Note($"pause {pause}");

        public Task OnApplicationFocus(bool hasFocus) => Note($"focus {hasFocus}");

        public Task OnApplicationQuit() => Note("quit");

        private Task Note(string what)
        {
            // Written before the task is handed back, so a call is journalled even when its answer
            // is a faulted or unfinished task.
            journal.Add($"{name} {what}");
            return answer ?? Task.CompletedTask;
        }
    }

    private readonly RecordingLogger _logger = new();
    private readonly List<string> _journal = new();
    private readonly EngineApplicationStateService _service;

    public EngineApplicationStateServiceTests()
    {
        _service = new EngineApplicationStateService(_logger);
    }

    /// <summary>
    /// Puts one observer in all three lists, so a test can run the same checks whichever kind it
    /// raises.
    /// </summary>
    private void RegisterEverywhere(JournalObserver observer)
    {
        _service.AddApplicationPauseObserver(observer);
        _service.AddApplicationFocusObserver(observer);
        _service.AddApplicationQuitObserver(observer);
    }

    /// <summary>
    /// The columns are the kind given to Notify, the text the observer journals after its name, and
    /// the end of the line the service logs.
    /// </summary>
    public static TheoryData<string, string, string> Notifications => new()
    {
        { "pause", "pause True", "Application pause status changed to True" },
        { "focus", "focus True", "Application focus changed to True" },
        { "quit", "quit", "Application is quitting" },
    };

    /// <summary>
    /// Anything other than "pause" or "focus" is sent as quit, so a misspelt kind would not fail
    /// here.
    /// </summary>
    private Task Notify(string kind) => kind switch
    {
        "pause" => _service.NotifyOnApplicationPauseAsync(true),
        "focus" => _service.NotifyOnApplicationFocusAsync(true),
        _ => _service.NotifyOnApplicationQuitAsync(),
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void Before_initialize_a_notification_is_dropped_and_after_it_every_observer_hears_it_in_order(string kind, string call, string line)
    {
        RegisterEverywhere(new JournalObserver("clock", _journal));
        RegisterEverywhere(new JournalObserver("hub", _journal));

        var dropped = Notify(kind);
        // A dropped notification still returns a finished task, so a caller may await it without
        // checking whether the service is ready.
        Assert.True(dropped.IsCompletedSuccessfully);
        Assert.Empty(_journal);
        Assert.Empty(_logger.Lines);

        _service.Initialize();
        var heard = Notify(kind);

        // Both observers answer with completed tasks, so the combined task is finished on return
        // and needs no await.
        Assert.True(heard.IsCompletedSuccessfully);
        Assert.Equal([$"clock {call}", $"hub {call}"], _journal);
        Assert.Equal(["Log EngineApplicationStateService: " + line], _logger.Lines);
    }

    [Fact]
    public void After_reset_notifications_are_dropped_again()
    {
        RegisterEverywhere(new JournalObserver("clock", _journal));
        _service.Initialize();
        // The observer was added and the service was ready, so an empty journal can only come from
        // the reset.
        _service.Reset();

        _service.NotifyOnApplicationFocusAsync(false);

        Assert.False(_service.IsInitialized);
        Assert.Empty(_journal);
    }

    [Fact]
    public void One_observer_registered_twice_in_a_list_is_refused_by_its_class_name_but_may_sit_in_two_lists()
    {
        var observer = new JournalObserver("clock", _journal);
        _service.AddApplicationFocusObserver(observer);
        // The same observer is accepted here because the quit list is separate from the focus
        // list.
        _service.AddApplicationQuitObserver(observer);

        var error = Assert.Throws<ArgumentException>(() => _service.AddApplicationFocusObserver(observer));

        Assert.StartsWith("The instance of type JournalObserver has already been registered.", error.Message);
        _service.Initialize();
        _service.NotifyOnApplicationFocusAsync(true);
        // One entry, not two: the refused second registration left the list as it was.
        Assert.Equal(["clock focus True"], _journal);
    }

    [Fact]
    public void Removing_an_observer_that_was_never_added_changes_nothing()
    {
        var registered = new JournalObserver("clock", _journal);
        _service.AddApplicationPauseObserver(registered);

        // Another instance of the same class; JournalObserver defines no equality of its own, so
        // it does not match the registered one, which must go on hearing pauses.
        _service.RemoveApplicationPauseObserver(new JournalObserver("stranger", _journal));
        _service.Initialize();
        _service.NotifyOnApplicationPauseAsync(false);

        Assert.Equal(["clock pause False"], _journal);
    }

    [Fact]
    public async Task An_observer_whose_task_faults_does_not_stop_the_others_and_faults_the_combined_task()
    {
        // This observer comes first and its task has already faulted when it is returned, so the
        // second is reached only if the service does not stop at a faulted answer.
        RegisterEverywhere(new JournalObserver("session", _journal, Task.FromException(new IOException("store locked"))));
        RegisterEverywhere(new JournalObserver("clock", _journal));
        _service.Initialize();

        var combined = _service.NotifyOnApplicationPauseAsync(true);

        // Checked before the await, which shows that both observers were called during the
        // notification itself.
        Assert.Equal(["session pause True", "clock pause True"], _journal);
        // Awaiting the combined task rethrows the observer's own exception, not an
        // AggregateException around it.
        await Assert.ThrowsAsync<IOException>(() => combined);
    }
}
