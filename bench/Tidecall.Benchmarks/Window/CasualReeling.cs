using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using Tidecall.EndToEnd.Tests.App;
using Tidecall.Engine;
using Tidecall.Engine.UIKit;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;
using UI.MVVM.LevelUp;

namespace Tidecall.Benchmarks.Window;

/// <summary>
/// The casual screen of the booted game over a location, played as the window tests play it: the cast, the bite, and
/// the reel held in its tension band. A reel lasts a few seconds of game time, so a run of measurements takes several
/// attempts: each one is reeled to the landing and its catch collected before the next cast.
/// </summary>
internal sealed class CasualReeling : IDisposable
{
    private const string Reel = "FishingStateReel", Idle = "FishingStateIdle";

    private readonly HomeScreenWindow _window;
    private readonly IRepository<StateTransitionData> _states;
    private readonly CasualAttempt.Screen _screen;
    private CasualAttempt.Reeler? _reeler;

    private CasualReeling(HomeScreenWindow window, IRepository<StateTransitionData> states, CasualAttempt.Screen screen)
    {
        _window = window;
        _states = states;
        _screen = screen;
    }

    /// <summary>Opens the casual screen from where the game is and waits until it is idle with its cast panel shown.</summary>
    public static CasualReeling Open(HomeScreenWindow window, string location)
    {
        var runtime = window.Host.Runtime;
        var container = window.Injector.ProjectContainer;
        var opened = runtime.RunOnMainThread(() => CasualAttempt.OpenAsync(container, location));
        window.TickUntil(() => opened.IsCompleted, "the casual screen");
        opened.GetAwaiter().GetResult();
        var view = runtime.FindFirstObjectByType<CasualGameplayView>(includeInactive: true)
                   ?? throw new InvalidOperationException("The casual screen was not built.");
        var reeling = new CasualReeling(window, container.Resolve<IRepositoryFactory>().RepositoryOf<StateTransitionData>(),
            new CasualAttempt.Screen(view.GameObject));
        var cast = reeling._screen.Find<CasualCastSubView>();
        window.TickUntil(() => cast.IsVisible() && reeling.State == Idle, "the idle casual screen");
        return reeling;
    }

    private string? State => _states.Get(_ => true).SingleOrDefault()?.CurrentState;

    /// <summary>Whether the fish is still being reeled in.</summary>
    public bool IsReeling => _reeler != null && State == Reel;

    /// <summary>Ends the attempt being reeled, if any, casts again and ticks to the bite: the screen is reeling after it.</summary>
    public void StartReel()
    {
        if (_reeler != null)
        {
            FinishAttempt();
        }
        CasualAttempt.Cast(_screen);
        Until(() => State == Reel, "the bite");
        _reeler = new CasualAttempt.Reeler(_screen.Find<ReelViewComponent>()._reelButton!);
    }

    /// <summary>What the player does in a frame while reeling: holds or lets go of the reel to keep the line in its band.</summary>
    public void KeepReeling() => _reeler?.KeepTensionInBand();

    /// <summary>Reels the fish to the landing, collects it and dismisses a level-up, back to the idle screen.</summary>
    private void FinishAttempt()
    {
        var reeler = _reeler!;
        Until(() => State != Reel, "the landing", reeler.KeepTensionInBand);
        reeler.Release();
        reeler.Dispose();
        _reeler = null;
        var panel = _screen.Find<CatchSubView>();
        Until(() => panel.IsVisible() && panel._collectButton!.Enabled, "the catch panel");
        Press(() => panel._collectButton!.Raise(ButtonBehaviourType.PointerClick));
        // The collect shields the screen until the level-up it brings, if any, is open.
        var runtime = _window.Host.Runtime;
        var cast = _screen.Find<CasualCastSubView>();
        Until(() => State == Idle && cast.IsVisible() && UIBlocker.InstanceIn(runtime) is not { IsUIBlockerOn: true }, "idle after the collect");
        if (runtime.FindFirstObjectByType<LeveledUpView>(includeInactive: true) is { } levelUp && levelUp.IsVisible())
        {
            Until(() => levelUp.CanClose, "a level-up that can be closed");
            Press(() => levelUp._closeLeveUpScreenButton!.Raise(ButtonBehaviourType.PointerClick));
            Until(() => !levelUp.IsVisible() && cast.IsVisible(), "idle after the level-up");
        }
    }

    /// <summary>Ticks until the condition holds; one that never does says where the attempt got to.</summary>
    private void Until(Func<bool> condition, string what, Action? eachFrame = null)
    {
        try
        {
            _window.TickUntil(condition, what, eachFrame);
        }
        catch (TimeoutException never)
        {
            throw new TimeoutException($"{never.Message} The attempt is in {State ?? "no state"}.", never);
        }
    }

    /// <summary>A press made on the game's main thread inside a frame, as the window's input is.</summary>
    private void Press(Action press)
    {
        var done = _window.Host.Runtime.RunOnMainThread(() =>
        {
            press();
            return Task.CompletedTask;
        });
        _window.TickUntil(() => done.IsCompleted, "the press");
        done.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _reeler?.Release();
        _reeler?.Dispose();
        _reeler = null;
    }
}
