/*
 * Checks the button helpers that bind an asynchronous action with a click sound, wait for a click
 * on one or several buttons, and strip a button of its behaviours. Clicks are raised directly on
 * three buttons in a headless scene, while a recording audio output and the runtime's log show the
 * effects. Waits are started through OnMainThread and continue when the host is stepped, so a test
 * steps after a click or a cancellation before it looks at the task. Listener counts show whether
 * a wait has cleaned up after itself.
 */
using Helpers.Audio;
using Kavel.Utilities.UI;
using Tidecall.Client.Tests.Core.Audio;
using Tidecall.Engine;
using Tidecall.Engine.Audio;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Core.Utilities.UI;

public sealed class ButtonUtilsTests : IDisposable
{
    /// <summary>
    /// AudioManager is reached through static members, so each test swaps in separate state. Being
    /// a field initializer, this runs before the constructor attaches the host's audio.
    /// </summary>
    private readonly IDisposable _isolation = AudioManager.UseIsolatedState();
    private readonly RecordingAudioOutput _output = new();
    private readonly HeadlessHost _host;
    private readonly List<LogEntry> _log = new();
    private readonly UIButton _a;
    private readonly UIButton _b;
    private readonly UIButton _c;

    public ButtonUtilsTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { AudioOutput = _output });
        var audio = _host.Runtime.Audio;
        audio.RegisterSound(new SoundItem(SoundEffect.ButtonClick, "click.wav", AudioCategory.SoundEffects));
        audio.RegisterSound(new SoundItem(SoundEffect.CoinsSound, "coins.wav", AudioCategory.SoundEffects));
        AudioManager.Attach(audio, _host.Runtime.Haptics);
        // Subscribed after the audio setup, so lines logged during that setup are not collected.
        _host.Runtime.Log.LineLogged += _log.Add;
        var scene = _host.Runtime.Scenes.CreateScene("Popup");
        _a = AddButton(scene, "A");
        _b = AddButton(scene, "B");
        _c = AddButton(scene, "C");
    }

    public void Dispose()
    {
        // The host goes first, while the isolated audio state it was attached to is still in
        // place.
        _host.Dispose();
        _isolation.Dispose();
    }

    private static UIButton AddButton(Tidecall.Engine.Scenes.Scene scene, string name)
    {
        var obj = new GameObject(name);
        var button = obj.AddComponent<UIButton>();
        scene.Add(obj);
        return button;
    }

    private static void Click(UIButton button) => button.Raise(ButtonBehaviourType.PointerClick);

    /// <summary>
    /// A button without a click behaviour counts as 0 listeners, and asking does not add the
    /// behaviour.
    /// </summary>
    private static int ClickListeners(UIButton button) =>
        button.GetBehaviour(ButtonBehaviourType.PointerClick)?.Event.ListenerCount ?? 0;

    /// <summary>
    /// The single step lets the queued work run up to its first real wait, so its listeners are
    /// attached when this returns. The task itself is usually still pending then.
    /// </summary>
    private Task<T> OnMainThread<T>(Func<Task<T>> work)
    {
        var task = _host.Runtime.RunOnMainThread(work);
        _host.Step();
        return task;
    }

    [Theory]
    [InlineData(null, "click.wav")]
    [InlineData("CoinsSound", "coins.wav")]
    public void A_click_plays_the_sound_before_the_action_starts(string? sound, string clip)
    {
        // Starts at -1 so that an action which did not run is told apart from one that ran before
        // any sound, which would record 0.
        int startedBeforeAction = -1;
        Func<Task> action = () =>
        {
            startedBeforeAction = _output.Started.Count;
            return Task.CompletedTask;
        };
        // The null case takes the overload without a sound name, which plays the default click.
        if (sound == null)
        {
            ButtonUtils.OnButtonPressed(_a, action);
        }
        else
        {
            ButtonUtils.OnButtonPressed(_a, action, sound);
        }

        Click(_a);

        Assert.Equal(new[] { clip }, _output.Started);
        Assert.Equal(1, startedBeforeAction);
    }

    [Fact]
    public void Binding_twice_runs_both_and_binding_without_an_action_silences_the_button()
    {
        int runs = 0;
        ButtonUtils.OnButtonPressed(_a, () => { runs++; return Task.CompletedTask; });
        ButtonUtils.OnButtonPressed(_a, () => { runs++; return Task.CompletedTask; });
        // A listener added directly to the event, bypassing the helper. It brings the first click
        // to 3 runs, and binding without an action must remove it as well.
        _a.OnClickBehaviour.Event.AddListener(() => runs++);
        Click(_a);
        Assert.Equal(3, runs);

        ButtonUtils.OnButtonPressed(_a);
        Click(_a);

        Assert.Equal(3, runs);
        // Two bindings played one sound each on the first click. The count staying at 2 shows that
        // the second click was silent too.
        Assert.Equal(2, _output.Started.Count);
    }

    [Fact]
    public void A_failing_action_is_logged_and_runs_again_on_the_next_click()
    {
        int runs = 0;
        var release = new TaskCompletionSource();
        // Covers both ways to fail: the first run throws before it returns a task, the second
        // returns a task that fails once the gate opens.
        ButtonUtils.OnButtonPressed(_a, () => ++runs == 1 ? throw new InvalidOperationException("first") : AwaitThenFail(release.Task));

        Click(_a);
        Click(_a);
        release.SetResult();
        // The second failure surfaces after its await resumes, so the host is run until both
        // exceptions are logged.
        _host.RunUntil(() => _log.Count(e => e.Level == LogLevel.Exception) == 2);

        Assert.Equal(2, runs);
        // Reads the exception of every collected entry, so a log line without one would break the
        // test as well.
        Assert.Equal(new[] { "first", "second" }, _log.Select(e => e.Exception!.Message));
    }

    private static async Task AwaitThenFail(Task gate)
    {
        await gate;
        throw new InvalidOperationException("second");
    }

    [Fact]
    public void Waiting_with_a_cancelled_token_ends_cancelled_and_attaches_nothing()
    {
        var wait = ButtonUtils.AwaitButtonPressed(_a, new CancellationToken(canceled: true));
        var any = ButtonUtils.AwaitAnyButtonPressed(new CancellationToken(canceled: true), _a, _b);

        // No frame is stepped here: with a token cancelled beforehand the returned tasks are
        // already cancelled.
        Assert.True(wait.IsCanceled);
        Assert.True(any.IsCanceled);
        Assert.Equal(0, ClickListeners(_a));
        Assert.Equal(0, ClickListeners(_b));
    }

    [Fact]
    public void A_wait_completes_on_the_first_click_and_leaves_no_listener_for_the_second()
    {
        int other = 0;
        _a.OnClickBehaviour.Event.AddListener(() => other++);
        var wait = OnMainThread(async () => { await ButtonUtils.AwaitButtonPressed(_a); return true; });

        Click(_a);
        // The frame lets the wait finish before the second click arrives.
        _host.Step();
        Click(_a);

        Assert.True(wait.IsCompletedSuccessfully);
        // The listener left is the test's own; the wait took away its own and nothing else.
        Assert.Equal(1, ClickListeners(_a));
        Assert.Equal(2, other);
    }

    [Fact]
    public void A_cancelled_wait_ends_cancelled_and_takes_its_listener_away()
    {
        using var cancel = new CancellationTokenSource();
        var wait = OnMainThread(async () => { await ButtonUtils.AwaitButtonPressed(_a, cancel.Token); return true; });
        // Proves that the wait had attached itself, otherwise the 0 at the end would mean nothing.
        Assert.Equal(1, ClickListeners(_a));

        cancel.Cancel();
        _host.Step();

        Assert.True(wait.IsCanceled);
        Assert.Equal(0, ClickListeners(_a));
    }

    [Fact]
    public void Waiting_for_any_button_gives_the_one_clicked_first_and_clears_every_listener()
    {
        var wait = OnMainThread(() => ButtonUtils.AwaitAnyButtonPressed(CancellationToken.None, _a, _b, _c));

        Click(_b);
        // Both clicks fall within the same frame, so the result depends on click order and not on
        // the order in which the buttons were passed.
        Click(_a);
        _host.Step();

        Assert.Same(_b, wait.Result);
        Assert.All(new[] { _a, _b, _c }, button => Assert.Equal(0, ClickListeners(button)));
    }

    [Fact]
    public void Waiting_for_any_button_ends_by_cancellation_also_with_no_buttons()
    {
        using var cancel = new CancellationTokenSource();
        var none = OnMainThread(() => ButtonUtils.AwaitAnyButtonPressed(cancel.Token));
        var some = OnMainThread(() => ButtonUtils.AwaitAnyButtonPressed(cancel.Token, _a, _b));
        // Without buttons nothing can complete the wait, so it stays pending until the token ends
        // it.
        _host.Step(5);
        Assert.False(none.IsCompleted);

        cancel.Cancel();
        _host.Step();

        Assert.True(none.IsCanceled);
        Assert.True(some.IsCanceled);
        Assert.Equal(0, ClickListeners(_a) + ClickListeners(_b));
    }

    public static TheoryData<string> Operations => new() { "press", "await", "any" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_gives_a_button_its_click_behaviour_and_removing_all_leaves_none(string operation)
    {
        // A second kind of behaviour, so that removing all is tested on more than the click that
        // the operation adds.
        _a.AddBehaviour(ButtonBehaviourType.PointerDown);
        Assert.False(_a.HasBehaviour(ButtonBehaviourType.PointerClick));

        switch (operation)
        {
            case "press":
                ButtonUtils.OnButtonPressed(_a, () => Task.CompletedTask);
                break;
            case "await":
                // The wait is deliberately not awaited, as no click will come; the behaviour must
                // exist as soon as the call returns.
                _ = ButtonUtils.AwaitButtonPressed(_a);
                break;
            default:
                _ = ButtonUtils.AwaitAnyButtonPressed(CancellationToken.None, _a);
                break;
        }
        Assert.True(_a.HasBehaviour(ButtonBehaviourType.PointerClick));

        ButtonUtils.RemoveAllBehaviours(_a);

        Assert.All(Enum.GetValues<ButtonBehaviourType>(), type => Assert.False(_a.HasBehaviour(type)));
    }
}
