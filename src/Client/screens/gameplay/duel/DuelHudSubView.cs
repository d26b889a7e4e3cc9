using System.Collections;
using System.Globalization;
using System.Text;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Assets.Scripts.Helpers.Timers;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.Gameplay.SubViews;

/// <summary>The duel heads-up display, found by the duel screen through this interface.</summary>
public interface IDuelHudSubView : ISubView
{
}

/// <summary>
/// The duel heads-up display's view model: both players' names, top catches and points, the player's share of
/// the points and the duel's end, read from the single duel and followed as it changes.
/// </summary>
public class DuelHudSubViewModel : SubViewModel
{
    private readonly IRepository<Duel> duelRepository;
    private readonly IUserService userService;
    private string? userId;
    private string? opponentId;
    private long? publishedEndTime;

    public DuelHudSubViewModel(IRepositoryFactory repositoryFactory, IUserService userService)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        duelRepository = repositoryFactory.RepositoryOf<Duel>();
        this.userService = userService;
    }

    public Bindable<IReadOnlyList<Duel.CatchTopInfoData>> PlayerTopCatches { get; } = new();

    public Bindable<IReadOnlyList<Duel.CatchTopInfoData>> OpponentTopCatches { get; } = new();

    public Bindable<string> PlayerName { get; } = new();

    public Bindable<string> OpponentName { get; } = new();

    public Bindable<int> PlayerPoints { get; } = new();

    public Bindable<int> OpponentPoints { get; } = new();

    /// <summary>The player's share of both players' points, 0.5 while neither has any.</summary>
    public Bindable<float> PointsRatio { get; } = new();

    /// <summary>The duel's end, in milliseconds since the Unix epoch.</summary>
    public Bindable<long> EndTime { get; } = new();

    /// <summary>Reads the single duel, or none; two duels fail.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        userId = (userService.CurrentUser ?? throw new InvalidOperationException("No user is signed in.")).UserId;
        SetDuel((await duelRepository.GetAsync(_ => true)).SingleOrDefault());
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        duelRepository.ItemAdded += OnDuelAdded;
        duelRepository.ItemChanged += OnDuelRecordChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        duelRepository.ItemAdded -= OnDuelAdded;
        duelRepository.ItemChanged -= OnDuelRecordChanged;
    }

    /// <summary>Publishes everything of the duel: end, names, top catches and points. None does nothing.</summary>
    public void SetDuel(Duel? duel)
    {
        if (duel == null)
        {
            return;
        }
        PublishEndTime(TimerHelper.ToTimestamp(duel.EndTime ?? default));
        SetPlayerNames(duel);
        SetTopCatches(duel);
        SetPoints(duel);
    }

    /// <summary>
    /// A changed duel: its top catches and points; the names and the opponent stay. The end is published again only
    /// when it differs from the one on show: a duel first stored before it was started has no end yet, and its
    /// timer would otherwise read "0:00" for the whole duel.
    /// </summary>
    public void OnDuelChanged(Duel? duel)
    {
        if (duel == null)
        {
            return;
        }
        long endTime = TimerHelper.ToTimestamp(duel.EndTime ?? default);
        if (endTime != publishedEndTime)
        {
            PublishEndTime(endTime);
        }
        SetTopCatches(duel);
        SetPoints(duel);
    }

    private void PublishEndTime(long endTime)
    {
        publishedEndTime = endTime;
        EndTime.SetPropertyValue(endTime);
    }

    public void SetPlayerNames(Duel duel)
    {
        ArgumentNullException.ThrowIfNull(duel);
        opponentId = duel.StarterUserId == userId ? duel.JoinerUserId : duel.StarterUserId;
        PlayerName.SetPropertyValue(duel.GetDisplayInfoData(userId!).DisplayName);
        OpponentName.SetPropertyValue(duel.GetDisplayInfoData(opponentId!).DisplayName);
    }

    public void SetTopCatches(Duel duel)
    {
        ArgumentNullException.ThrowIfNull(duel);
        PlayerTopCatches.SetPropertyValue(duel.CatchTop[userId!].ToList());
        OpponentTopCatches.SetPropertyValue(duel.CatchTop[opponentId!].ToList());
    }

    public void SetPoints(Duel duel)
    {
        ArgumentNullException.ThrowIfNull(duel);
        int player = duel.CatchTop[userId!].Sum(entry => entry.Points);
        int opponent = duel.CatchTop[opponentId!].Sum(entry => entry.Points);
        PlayerPoints.SetPropertyValue(player);
        OpponentPoints.SetPropertyValue(opponent);
        PointsRatio.SetPropertyValue(player + opponent >= 1 ? (float)player / (player + opponent) : 0.5f);
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }

    // A duel the backend sent without a player's entries must not break the store that is writing it.
    private void OnDuelAdded(Duel duel) => Guarded(() => SetDuel(duel));

    private void OnDuelRecordChanged(Duel duel) => Guarded(() => OnDuelChanged(duel));

    private void Guarded(Action publish)
    {
        try
        {
            publish();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>A player's corner of the heads-up display: the flag and the name.</summary>
[Serializable]
public sealed class PlayerInfoData
{
    [Authored(Optional = true)]
    internal Image? flag;

    [Authored]
    internal TextLabel? nameLabel;

    /// <summary>The flag's picture; nothing here sets it.</summary>
    public Sprite? Flag
    {
        get => flag?.Sprite;
        set
        {
            if (flag != null)
            {
                flag.Sprite = value;
            }
        }
    }

    internal TextLabel NameLabel => nameLabel!;
}

/// <summary>
/// The duel heads-up display: both names, both points, the bar of the player's share, three top-catch slots a
/// side and the time left as "m:ss". The bar glides towards each new share; the timer rebuilds its text every
/// frame in one reused builder and writes the label only when the text differs.
/// </summary>
public class DuelHudSubView : SubView<DuelHudSubViewModel>, IDuelHudSubView
{
    [Authored]
    internal PlayerInfoData playerInfo = new();

    [Authored]
    internal PlayerInfoData opponentInfo = new();

    [Authored]
    internal TextLabel? remainingTime;

    [Authored]
    internal TextLabel? playerPoints;

    [Authored]
    internal TextLabel? opponentPoints;

    [Authored]
    internal Slider? pointsBar;

    [Authored]
    internal List<TopCatchDisplayViewComponent> playerTopCatches = [];

    [Authored]
    internal List<TopCatchDisplayViewComponent> opponentTopCatches = [];

    private StringBuilder stringBuilder = null!;
    private Routine? pointsBarRoutine;
    private Routine? timerRoutine;

    /// <summary>The view model (its tests drive it).</summary>
    internal DuelHudSubViewModel Model => ViewModel;

    protected override void Initialize()
    {
        stringBuilder = new StringBuilder(8);
        ViewModel.PlayerTopCatches.BindTo(catches => Fill(playerTopCatches, catches));
        ViewModel.OpponentTopCatches.BindTo(catches => Fill(opponentTopCatches, catches));
        ViewModel.PlayerName.BindTo(name => playerInfo.NameLabel.Text = name);
        ViewModel.OpponentName.BindTo(name => opponentInfo.NameLabel.Text = name);
        ViewModel.PlayerPoints.BindTo(points => playerPoints!.Text = points.ToString(CultureInfo.InvariantCulture));
        ViewModel.OpponentPoints.BindTo(points => opponentPoints!.Text = points.ToString(CultureInfo.InvariantCulture));
        ViewModel.PointsRatio.BindTo(OnPointsRatioChanged);
        ViewModel.EndTime.BindTo(OnEndTimeChanged);
    }

    protected override void SetupActionCallbacks()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
        StopAllRoutines();
        pointsBarRoutine = null;
        timerRoutine = null;
        for (int i = 0; i < playerTopCatches.Count; i++)
        {
            playerTopCatches[i].SetData(null);
            opponentTopCatches[i].SetData(null);
        }
    }

    private static void Fill(List<TopCatchDisplayViewComponent> slots, IReadOnlyList<Duel.CatchTopInfoData> catches)
    {
        for (int i = 0; i < catches.Count && i < slots.Count; i++)
        {
            slots[i].SetData(catches[i]);
        }
    }

    private void OnPointsRatioChanged(float target)
    {
        StopRoutine(pointsBarRoutine);
        pointsBarRoutine = StartRoutine(MovePointsBar(target));
    }

    // A second end time (a refresh of the same duel, or the next duel) replaces the running timer.
    private void OnEndTimeChanged(long endTime)
    {
        StopRoutine(timerRoutine);
        timerRoutine = StartRoutine(RunTimer(endTime));
    }

    private IEnumerator MovePointsBar(float target)
    {
        while (true)
        {
            float value = DuelHudFrame.StepBar(pointsBar!.Value, target, Time.DeltaTime, out bool arrived);
            pointsBar.Value = value;
            if (arrived)
            {
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private IEnumerator RunTimer(long endTime)
    {
        while (true)
        {
            ShowRemainingTime(endTime - TimeSynchronizationService.CurrentTimeStamp);
            yield return null;
        }
    }

    /// <summary>One frame of the timer: the text rebuilt in the reused builder, the label written only when it differs.</summary>
    internal void ShowRemainingTime(long remainingMilliseconds)
    {
        DuelHudFrame.WriteRemainingTime(stringBuilder, remainingMilliseconds);
        if (!stringBuilder.Equals(remainingTime!.Text.AsSpan()))
        {
            remainingTime.Text = stringBuilder.ToString();
        }
    }
}
