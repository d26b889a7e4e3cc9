using System.Globalization;
using System.Numerics;
using BackendAPI.Services_Abstraction;
using Helpers.Audio;
using InGameMessages;
using Kavel.Repository.Client;
using ParticleHelper;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using UI.MVVM.Interfaces.ViewComponents;

namespace UI.MVVM.Gameplay.SubViews;

/// <summary>The duel's result panel, found by the duel screen through this interface.</summary>
public interface IDuelEndedSubView : ISubView
{
}

/// <summary>
/// The duel's result: who won, both players' names, top catches and totals, the coins and season tokens the player
/// won, whether the daily limit kept the rewards back; its collect deletes the duel and tells the scene.
/// </summary>
public class DuelEndedSubViewModel : SubViewModel
{
    private readonly IRepository<Duel> duelRepository;
    private readonly IUserService userService;

    // "duel_end" is sent once per duel, however often its result is shown.
    private readonly HashSet<string> _reportedDuels = new(StringComparer.Ordinal);
    private string? playerId;
    private string? opponentId;

    public DuelEndedSubViewModel(IUserService userService, IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        this.userService = userService;
        duelRepository = repositoryFactory.RepositoryOf<Duel>();
    }

    public Bindable<IReadOnlyList<Duel.CatchTopInfoData>> PlayerTopCatches { get; } = new();

    public Bindable<IReadOnlyList<Duel.CatchTopInfoData>> OpponentTopCatches { get; } = new();

    public Bindable<int> PlayerTotalPoints { get; } = new();

    public Bindable<int> OpponentTotalPoints { get; } = new();

    public Bindable<int> TotalCoins { get; } = new();

    public Bindable<int> TotalSeasonPassTokens { get; } = new();

    public Bindable<bool> PlayerWon { get; } = new();

    /// <summary>The player caught fish but the day's limit left them without coins or tokens.</summary>
    public Bindable<bool> DailyLimit { get; } = new();

    public Bindable<string> PlayerName { get; } = new();

    public Bindable<string> OpponentName { get; } = new();

    /// <summary>Takes the signed-in player and starts reading the result without waiting for it.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        playerId = (userService.CurrentUser ?? throw new InvalidOperationException("No user is signed in.")).UserId;
        Logged(SetDuelEndedInformation()).Forget(Logger, "DuelEndedSubViewModel.SetDuelEndedInformation");
    }

    /// <summary>Reads the single duel and publishes its result, then reports the duel's end once.</summary>
    public async Task SetDuelEndedInformation()
    {
        var duel = (await duelRepository.GetAsync(_ => true)).Single();
        opponentId = duel.StarterUserId == playerId ? duel.JoinerUserId : duel.StarterUserId;
        var playerCatches = duel.CatchTop[playerId!].ToList();
        var opponentCatches = duel.CatchTop[opponentId!].ToList();
        var rewards = duel.GetDuelTotalRewardInfoData(playerId!);
        PlayerWon.SetPropertyValue(duel.WinnerUserId == playerId);
        PlayerTopCatches.SetPropertyValue(playerCatches);
        PlayerTotalPoints.SetPropertyValue(playerCatches.Sum(entry => entry.Points));
        OpponentTopCatches.SetPropertyValue(opponentCatches);
        OpponentTotalPoints.SetPropertyValue(opponentCatches.Sum(entry => entry.Points));
        PlayerName.SetPropertyValue(duel.GetDisplayInfoData(playerId!).DisplayName);
        OpponentName.SetPropertyValue(duel.GetDisplayInfoData(opponentId!).DisplayName);
        TotalCoins.SetPropertyValue(rewards.Coins);
        TotalSeasonPassTokens.SetPropertyValue(rewards.SeasonPassTokens);
        DailyLimit.SetPropertyValue(rewards.Coins == 0 && rewards.SeasonPassTokens == 0 && playerCatches.Count >= 1);
        if (_reportedDuels.Add(duel.Id))
        {
            SendAnalyticEvent(new DuelEndEvent(userService, duel), true);
        }
    }

    /// <summary>Deletes the duel, then tells the scene the result was collected; a failed deletion leaves the scene where it is.</summary>
    public async Task DuelEndCollectClicked()
    {
        await duelRepository.DeleteAsync(_ => true);
        MessageManager.Instance.BroadcastMessage(UIMessageNames.DuelEndCollectButtonClicked);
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

    private async Task Logged(Task work)
    {
        try
        {
            await work;
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>
/// The duel's result panel: winner banners, the medal for a win, both sides' top catches and totals, the reward
/// strip or the no-reward notice, and collect. Its "EndScreen" animation plays the sounds and effects.
/// </summary>
public class DuelEndedSubView : SubView<DuelEndedSubViewModel>, IDuelEndedSubView
{
    public const string EndScreenState = "EndScreen";
    public const string MedalSprite = "Medal";
    public const string CoinEffect = "UIParticle-FX_CoinImpact";
    public const string WinEffect = "UIParticle-FX_FX_DuelWin";
    public const string LoseEffect = "UIParticle-FX_FX_DuelLose";

    [Authored]
    internal Animator? animator;

    [Authored]
    internal Image? medalImage;

    [Authored]
    internal GameObject? medal;

    [Authored]
    internal UIButton? collectButton;

    [Authored]
    internal List<TopCatchDisplayViewComponent> playerTopCatches = [];

    [Authored]
    internal List<TopCatchDisplayViewComponent> opponentTopCatches = [];

    [Authored]
    internal TextLabel? playerTotalPoints;

    [Authored]
    internal TextLabel? opponentTotalPoints;

    [Authored]
    internal TextLabel? playerName;

    [Authored]
    internal TextLabel? opponentName;

    [Authored]
    internal TextLabel? totalCoins;

    [Authored]
    internal TextLabel? totalSeasonPassTokens;

    /// <summary>The coin and token halves of the reward strip; a half the player won nothing of is hidden.</summary>
    [Authored]
    internal GameObject? coinsReward;

    [Authored]
    internal GameObject? seasonPassTokensReward;

    [Authored]
    internal List<GameObject> playerWinnerBanner = [];

    [Authored]
    internal List<GameObject> opponentWinnerBanner = [];

    [Authored]
    internal List<Transform> rewardsParticleParent = [];

    [Authored]
    internal Transform? winParticlesParent;

    [Authored]
    internal Transform? loseParticleParent;

    private ICatchRewardViewComponent catchRewardViewComponent = null!;
    private ICatchNoRewardViewComponent catchNoRewardViewComponent = null!;

    /// <summary>The view model (its tests drive it).</summary>
    internal DuelEndedSubViewModel Model => ViewModel;

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void Initialize()
    {
        catchRewardViewComponent = GetViewComponent<ICatchRewardViewComponent>();
        catchNoRewardViewComponent = GetViewComponent<ICatchNoRewardViewComponent>();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.PlayerTopCatches.BindTo(catches => Fill(playerTopCatches, catches));
        ViewModel.OpponentTopCatches.BindTo(catches => Fill(opponentTopCatches, catches));
        ViewModel.PlayerTotalPoints.BindTo(points => playerTotalPoints!.Text = Number(points));
        ViewModel.OpponentTotalPoints.BindTo(points => opponentTotalPoints!.Text = Number(points));
        ViewModel.TotalCoins.BindTo(coins => ShowReward(coinsReward!, totalCoins!, coins));
        ViewModel.TotalSeasonPassTokens.BindTo(tokens => ShowReward(seasonPassTokensReward!, totalSeasonPassTokens!, tokens));
        ViewModel.PlayerName.BindTo(name => playerName!.Text = name);
        ViewModel.OpponentName.BindTo(name => opponentName!.Text = name);
        ViewModel.PlayerWon.BindTo(OnPlayerWonChanged);
        ViewModel.DailyLimit.BindTo(OnDailyLimitChanged);
    }

    protected override void SetupActionCallbacks()
    {
        // No sound here: the collect is the scene's cue to leave the duel.
        collectButton!.OnClickBehaviour.Event.AddListener(OnCollectButtonClicked);
    }

    protected override void ShowView()
    {
        animator!.Enabled = true;
        animator.Play(EndScreenState, 0, 0f);
        LoadMedalAsync().Forget(Logger, "DuelEndedSubView.LoadMedalAsync");
    }

    protected override void HideView()
    {
        for (int i = 0; i < playerTopCatches.Count; i++)
        {
            playerTopCatches[i].SetData(null);
            opponentTopCatches[i].SetData(null);
        }
        animator!.Enabled = false;
    }

    /// <summary>An animation event: a coin burst and its sound at each reward place on show.</summary>
    public void PlayRewardsParticles()
    {
        foreach (var place in rewardsParticleParent)
        {
            if (place.GameObject.ActiveInHierarchy)
            {
                AudioManager.Play("CoinsSound");
                ParticleManager.Instance.InstantiateAndParentParticleEffect(CoinEffect, Vector3.Zero, place, true);
            }
        }
    }

    /// <summary>An animation event: the win burst under the player's banner, the lose burst under the opponent's.</summary>
    public void PlayWinnerParticles()
    {
        if (winParticlesParent!.GameObject.ActiveInHierarchy)
        {
            ParticleManager.Instance.InstantiateAndParentParticleEffect(WinEffect, Vector3.Zero, winParticlesParent, true);
        }
        if (loseParticleParent!.GameObject.ActiveInHierarchy)
        {
            ParticleManager.Instance.InstantiateAndParentParticleEffect(LoseEffect, Vector3.Zero, loseParticleParent, true);
        }
    }

    /// <summary>An animation event.</summary>
    public void OnSlideInSound() => AudioManager.Play("RevealCard");

    /// <summary>An animation event.</summary>
    public void OnWinSound() => AudioManager.Play(medal!.ActiveSelf ? "CatchWin" : "FailScreen");

    /// <summary>An animation event.</summary>
    public void OnMedalSlideInSound()
    {
        if (medal!.ActiveSelf)
        {
            AudioManager.Play("Rewards");
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void ShowReward(GameObject half, TextLabel label, int amount)
    {
        label.Text = Number(amount);
        half.SetActive(amount > 0);
    }

    private static void Fill(List<TopCatchDisplayViewComponent> slots, IReadOnlyList<Duel.CatchTopInfoData> catches)
    {
        for (int i = 0; i < catches.Count && i < slots.Count; i++)
        {
            slots[i].SetData(catches[i]);
        }
    }

    private void OnPlayerWonChanged(bool won)
    {
        foreach (var banner in playerWinnerBanner)
        {
            banner.SetActive(won);
        }
        foreach (var banner in opponentWinnerBanner)
        {
            banner.SetActive(!won);
        }
        medal!.SetActive(won);
    }

    private void OnDailyLimitChanged(bool dailyLimit)
    {
        if (dailyLimit)
        {
            catchRewardViewComponent.InstantHide();
            catchNoRewardViewComponent.InstantShow();
        }
        else
        {
            catchRewardViewComponent.InstantShow();
            catchNoRewardViewComponent.InstantHide();
        }
    }

    private async Task LoadMedalAsync()
    {
        medalImage!.Sprite = await SpriteLoader.LoadSpriteAsync(MedalSprite);
        medalImage.Enabled = true;
    }

    private void OnCollectButtonClicked() => OnCollectButtonClickedAsync().Forget(Logger, "DuelEndedSubView.OnCollectButtonClicked");


    private async Task OnCollectButtonClickedAsync()
    {
        try
        {
            await ViewModel.DuelEndCollectClicked();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}
