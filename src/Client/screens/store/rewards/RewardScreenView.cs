using BackendAPI.Domain.Entities;
using Kavel.Extensions;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using UI.MVVM;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Client.Screens.Store.Rewards;

/// <summary>
/// The full-screen presentation of what the player was just granted. Records reach it two ways: stored in the
/// reward repository (the screen opened through the router reads them itself and goes back when done) or in the
/// caller's hand (<see cref="ShowAndAwaitRewardsCollectedAsync"/>, shown and hidden without the router). One
/// showing presents its records strictly one after another, each reward as its reveal then its summary; a record
/// that arrives while another is presented waits and comes next. A presentation never fails towards its caller.
/// </summary>
public class RewardScreenView : View<RewardScreenViewModel>, IRewardScreenView
{
    public const string ShowAnimationState = "ShowAnimation";
    public const string CancelledMessage = "Reward sequence cancelled.";

    [Authored]
    internal Animator? backgroundAnimator;

    private readonly int backgroundAnimationHash = Animator.StringToHash(ShowAnimationState);
    private readonly Queue<Presentation> pending = new();
    private readonly List<TaskCompletionSource> directWaiters = [];
    private IRewardSequenceViewComponent? rewardSequenceViewComponent;
    private IPackSummaryViewComponent? packSummaryViewComponent;
    private TaskCompletionSource<bool>? finishedRewardSequenceTcs;
    private CancellationTokenSource? rewardSequenceCts;
    private Presentation? current;
    private bool presenting;
    private bool showRequestedDirectly;
    private bool shownDirectly;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>The screen's view model, for its tests.</summary>
    internal RewardScreenViewModel ViewModelForTests => ViewModel;

    public Task AwaitRewardsCollectedAsync() => finishedRewardSequenceTcs?.Task ?? Task.CompletedTask;

    public void CancelRewardSequence() => rewardSequenceCts?.Cancel();

    public Task ShowAndAwaitRewardsCollectedAsync(RewardScreenData? rewardScreenData)
    {
        var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        directWaiters.Add(waiter);
        pending.Enqueue(new Presentation(rewardScreenData, Stored: false));
        if (!IsVisible())
        {
            showRequestedDirectly = true;
            Show();
            showRequestedDirectly = false;
        }
        if (rewardSequenceCts == null)
        {
            // The screen could not be shown: there is nothing to wait for.
            Logger.LogWarning("[RewardScreenView] The reward screen could not be shown; its rewards are not presented.");
            CompleteShowing();
            return waiter.Task;
        }
        StartPresenting();
        return waiter.Task;
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.RewardScreenData.BindTo(OnRewardScreenDataChanged);
    }

    protected override void Initialize()
    {
        rewardSequenceViewComponent = GetViewComponent<IRewardSequenceViewComponent>();
        packSummaryViewComponent = GetViewComponent<IPackSummaryViewComponent>();
    }

    protected override void ShowView()
    {
        finishedRewardSequenceTcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        rewardSequenceCts = new CancellationTokenSource();
        shownDirectly = showRequestedDirectly;
        backgroundAnimator!.Enabled = true;
        backgroundAnimator.Play(backgroundAnimationHash, 0, 0f);
    }

    protected override void HideView()
    {
        rewardSequenceCts?.TryCancel();
        rewardSequenceCts = null;
        finishedRewardSequenceTcs?.TrySetResult(true);
        finishedRewardSequenceTcs = null;
        rewardSequenceViewComponent?.InstantHide();
        packSummaryViewComponent?.InstantHide();
        CompleteShowing();
    }

    /// <summary>The record path: a stored record handed by the view model.</summary>
    private void OnRewardScreenDataChanged(RewardScreenData data)
    {
        pending.Enqueue(new Presentation(data, Stored: true));
        StartPresenting();
    }

    private void StartPresenting()
    {
        if (presenting || rewardSequenceCts is not { } showing)
        {
            return;
        }
        presenting = true;
        PresentAllAsync(showing).Forget(Logger, "RewardScreenView.PresentAllAsync");
    }

    /// <summary>
    /// Presents the records of one showing in turn, then closes the screen the way it was opened. A hide that
    /// ends the showing (the router moving on, or a cancellation that closes it) leaves this run at its next step.
    /// </summary>
    private async Task PresentAllAsync(CancellationTokenSource showing)
    {
        var token = showing.Token;
        // The show that handed the record is still running its own steps (a router swap among them); the
        // presentation, and an empty record's close, start after it.
        await Runtime.Frames.NextFrame();
        while (ReferenceEquals(showing, rewardSequenceCts) && pending.TryDequeue(out var presentation))
        {
            current = presentation;
            try
            {
                await ProcessRewardScreenDataAsync(presentation.Data, token);
            }
            catch (Exception error)
            {
                HandleRewardSequenceException(error);
            }
            if (!ReferenceEquals(showing, rewardSequenceCts))
            {
                return;
            }
            current = null;
            if (presentation.Stored)
            {
                await ViewModel.DeleteRewardDataAsync(presentation.Data!);
                if (!ReferenceEquals(showing, rewardSequenceCts))
                {
                    return;
                }
                if (!token.IsCancellationRequested)
                {
                    // Hands a record stored meanwhile, which joins the queue.
                    await ViewModel.UpdateDataAsync();
                }
            }
            if (token.IsCancellationRequested)
            {
                break;
            }
        }
        if (!ReferenceEquals(showing, rewardSequenceCts))
        {
            return;
        }
        presenting = false;
        if (shownDirectly)
        {
            Hide();
        }
        else
        {
            ViewManager.GoBack();
        }
    }

    /// <summary>Each reward of the record in list order: its reveal, then its summary.</summary>
    private async Task ProcessRewardScreenDataAsync(RewardScreenData? data, CancellationToken token)
    {
        if (data == null)
        {
            return;
        }
        var sequence = rewardSequenceViewComponent!;
        var summary = packSummaryViewComponent!;
        foreach (var item in data.Rewards)
        {
            token.ThrowIfCancellationRequested();
            sequence.Show();
            bool revealed = await sequence.StartRewardSequenceAndAwaitCompletion(item, token);
            sequence.Hide();
            if (revealed)
            {
                token.ThrowIfCancellationRequested();
                await summary.ShowAndAwaitNextButton(item);
                summary.Hide();
            }
        }
    }

    private void HandleRewardSequenceException(Exception error)
    {
        switch (error)
        {
            case OperationCanceledException:
                Logger.Log(CancelledMessage);
                break;
            case TimeoutException:
                Logger.LogHandledException(error);
                break;
            default:
                Logger.LogUnhandledException(error);
                break;
        }
    }

    /// <summary>
    /// Ends the showing's bookkeeping: the record on display is deleted (it was seen, or the player left it);
    /// a stored record handed but not yet begun stays stored for the next showing; every direct caller goes on.
    /// </summary>
    private void CompleteShowing()
    {
        presenting = false;
        if (current is { Stored: true, Data: { } presented })
        {
            ViewModel.DeleteRewardDataAsync(presented).Forget(Logger, "RewardScreenView.DeleteRewardDataAsync");
        }
        else if (pending.Any(presentation => presentation.Stored))
        {
            ViewModel.ReleaseRewardScreenData();
        }
        current = null;
        pending.Clear();
        foreach (var waiter in directWaiters)
        {
            waiter.TrySetResult();
        }
        directWaiters.Clear();
    }

    private sealed record Presentation(RewardScreenData? Data, bool Stored);
}
