using BackendAPI.Services_Abstraction;
using Helpers.Audio;
using InGameMessages;
using Kavel.Repository.Client;
using ParticleHelper;
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.Gameplay.SubViews;

/// <summary>The duel intro, found by the duel screen through this interface.</summary>
public interface IDuelIntroSubView : ISubView
{
}

/// <summary>The duel intro's view model: the two players' names, and the message that the intro has played.</summary>
public class DuelIntroSubViewModel : SubViewModel
{
    private readonly IUserService userService;
    private readonly IRepository<Duel> duelRepository;
    private string? playerId;
    private string? opponentId;

    public DuelIntroSubViewModel(IRepositoryFactory repositoryFactory, IUserService userService)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        this.userService = userService;
        duelRepository = repositoryFactory.RepositoryOf<Duel>();
    }

    public Bindable<string> PlayerName { get; } = new();

    public Bindable<string> OpponentName { get; } = new();

    /// <summary>Reads the single duel (none or two fail) and publishes both names.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        playerId = (userService.CurrentUser ?? throw new InvalidOperationException("No user is signed in.")).UserId;
        SetDuelIntroData((await duelRepository.GetAsync(_ => true)).Single());
    }

    public void SetDuelIntroData(Duel duel)
    {
        ArgumentNullException.ThrowIfNull(duel);
        opponentId = duel.StarterUserId == playerId ? duel.JoinerUserId : duel.StarterUserId;
        PlayerName.SetPropertyValue(duel.GetDisplayInfoData(playerId!).DisplayName);
        OpponentName.SetPropertyValue(duel.GetDisplayInfoData(opponentId!).DisplayName);
    }

    /// <summary>Tells the duel screen that the intro has played.</summary>
    public void NotifyDuelAnimationEnded() => MessageManager.Instance.BroadcastMessage(UIMessageNames.DuelIntroAnimationEnded);

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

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
}

/// <summary>
/// The duel intro: the two names meet with an impact burst and the duel's start sound; its animation's end tells
/// the duel screen to bring on the cast panel and the heads-up display.
/// </summary>
public class DuelIntroSubView : SubView<DuelIntroSubViewModel>, IDuelIntroSubView
{
    /// <summary>The animator's state that plays the intro.</summary>
    public const string IntroState = "Intro";

    public const string ImpactEffect = "UIParticle-FX_FX_DuelIntroImpact";

    [Authored]
    internal TextLabel? playerNameLabel;

    [Authored]
    internal TextLabel? opponentNameLabel;

    [Authored]
    internal Animator? animator;

    [Authored]
    internal Transform? particleParent;

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void Initialize()
    {
        ViewModel.PlayerName.BindTo(name => playerNameLabel!.Text = name);
        ViewModel.OpponentName.BindTo(name => opponentNameLabel!.Text = name);
    }

    protected override void SetupActionCallbacks()
    {
    }

    protected override void ShowView()
    {
        animator!.Enabled = true;
        animator.Play(IntroState, 0, 0f);
    }

    protected override void HideView() => animator!.Enabled = false;

    /// <summary>An animation event: the names have met.</summary>
    public void OnPlayParticle()
    {
        ParticleManager.Instance.InstantiateAndParentParticleEffect(ImpactEffect, Vector3.Zero, particleParent, true);
        AudioManager.Play("HookOut");
    }

    /// <summary>An animation event.</summary>
    public void OnPlaySound() => AudioManager.Play("DuelStart");

    /// <summary>An animation event: the intro has played.</summary>
    public void OnDuelIntroAnimationEnded() => ViewModel.NotifyDuelAnimationEnded();
}
