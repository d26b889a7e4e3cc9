using System.Globalization;
using AnglersCareerScreen;
using Helpers.Audio;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UIKit;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using RetryManager;
using Tidecall.Client.Ui.Components;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.AnglersCareerScreen;

/// <summary>
/// The anglers career: the player-level reward track, highest level on top, opened centred on the level after
/// the player's; a locked region tile opens it and moves to the level that unlocks the region.
/// </summary>
public class AnglersCareerView : View<AnglersCareerViewModel>
{
    /// <summary>How long a requested move to a level scrolls.</summary>
    public const float MoveDuration = 1f;

    [Authored]
    internal UIButton? closeButton;

    [Authored]
    internal AnglersCareerListView? anglersCareerListView;

    internal int userCurrentLevel;

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void Initialize()
    {
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LevelContents.BindTo(anglersCareerListView!.UpdateContent);
        ViewModel.UserProgress.BindTo(OnUserProgress);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        closeButton!.AddBehaviour(ButtonBehaviourType.PointerClick).Event.AddListener(() =>
        {
            AudioManager.Play(SoundEffect.ButtonClick);
            ViewManager.GoBackAsync().Forget(Logger, "AnglersCareerView.GoBackAsync");
        });
    }

    protected override void ShowView()
    {
        closeButton!.Interactable = false;
        NavigationView.InstantHide();
    }

    protected override void HideView()
    {
        NavigationView.InstantShow();
    }

    /// <summary>Scrolls smoothly, in one second, to centre the row of <paramref name="level"/>; an invalid level is logged and ignored.</summary>
    public void MoveToLevel(int level)
    {
        int count = anglersCareerListView!.ItemsCount;
        if (level < 0 || level >= count)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Invalid level: {0}. It should be between 0 and {1}.", level, count - 1));
            return;
        }
        anglersCareerListView.SmoothCentreOn(count - 1 - level, MoveDuration);
    }

    private void OnUserProgress(UserProgress? progress)
    {
        userCurrentLevel = progress?.CurrentLevel ?? 0;
        int count = anglersCareerListView!.ItemsCount;
        anglersCareerListView.CentreOn(userCurrentLevel < count ? count - 1 - userCurrentLevel : 0);
        closeButton!.Interactable = true;
    }
}

/// <summary>The career's virtualised list, which can centre a row at once or in a smooth scroll.</summary>
public class AnglersCareerListView : ListView<LevelContent>
{
    private float _from, _to, _elapsed, _duration;
    private bool _moving;

    /// <summary>Whether a smooth scroll is running.</summary>
    public bool IsMoving => _moving;

    /// <summary>Puts the row's middle at the middle of the viewport now, as far as the content allows.</summary>
    public void CentreOn(int itemIndex)
    {
        _moving = false;
        ScrollView.StopMovement();
        SetOffset(CentredOffset(itemIndex));
    }

    /// <summary>Scrolls the row's middle to the viewport's middle over <paramref name="duration"/> seconds, unless a scroll is running.</summary>
    public void SmoothCentreOn(int itemIndex, float duration)
    {
        if (_moving)
        {
            return;
        }
        ScrollView.StopMovement();
        (_from, _to, _elapsed, _duration, _moving) = (Content.AnchoredPosition.Y, CentredOffset(itemIndex), 0f, duration, true);
    }

    protected override void Update()
    {
        base.Update();
        if (!_moving)
        {
            return;
        }
        _elapsed += Runtime.Time.UnscaledDeltaTime;
        float t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        SetOffset(_from + (_to - _from) * eased);
        _moving = t < 1f;
    }

    /// <summary>The scroll offset that centres the row, clamped to the content.</summary>
    public float CentredOffset(int itemIndex)
    {
        RemeasureNow();
        float top = 0f;
        for (int i = 0; i < itemIndex && i < ItemsCount; i++)
        {
            top += GetItemSize(i);
        }
        float size = itemIndex < ItemsCount ? GetItemSize(itemIndex) : 0f;
        float max = MathF.Max(0f, Content.Height - ScrollView.Viewport.Height);
        return Math.Clamp(top + size / 2f - ScrollView.Viewport.Height / 2f, 0f, max);
    }

    private void SetOffset(float offset)
    {
        Content.AnchoredPosition = new System.Numerics.Vector2(Content.AnchoredPosition.X, offset);
        ScrollView.OnValueChanged.Invoke(ScrollView.NormalizedPosition);
    }
}

/// <summary>
/// The anglers career's rows, from the highest configured level down to level 1, rebuilt at each refresh and at
/// each change of the player's progress record while it is followed.
/// </summary>
public class AnglersCareerViewModel : ViewModel
{
    /// <summary>How long the no-connection symbol blinks at each retried time-out.</summary>
    public const float NoConnectionBlinkSeconds = 10f;

    private readonly IUserService _userService;
    private readonly IRepository<UserProgress> _userProgressRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<PlayerLevelUpConfig> _playerLevelUpConfigRepository;
    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly RetryPolicy _retryPolicy;

    public AnglersCareerViewModel(IUserService userService, IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(userService);
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _userService = userService;
        _userProgressRepository = repositoryFactory.RepositoryOf<UserProgress>();
        _regionRepository = repositoryFactory.RepositoryOf<Region>();
        _playerLevelUpConfigRepository = repositoryFactory.RepositoryOf<PlayerLevelUpConfig>();
        _assetMapRepository = repositoryFactory.RepositoryOf<AssetMapEntry>();
        _retryPolicy = new RetryPolicy()
            .SetMaxRetryAttempts(2)
            .SetRetryIntervalProvider(null)
            .Handle<TimeoutException>()
            .SetRetryCallback(() => NoWifiSymbol.Instance?.ShowAndBlink(NoConnectionBlinkSeconds));
    }

    /// <summary>The rows, top (highest level) first.</summary>
    public BindableList<LevelContent> LevelContents { get; } = new();

    /// <summary>The player's progress after each rebuild.</summary>
    public Bindable<UserProgress> UserProgress { get; } = new();

    /// <summary>The last rebuild started; tests wait for it.</summary>
    internal Task LastRebuild { get; private set; } = Task.CompletedTask;

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        await _retryPolicy.ExecuteWithRetryAsync(async () =>
        {
            var userId = _userService.CurrentUser?.UserId;
            var progress = (await _userProgressRepository.GetAsync(record => string.Equals(record.UserId, userId, StringComparison.Ordinal))).SingleOrDefault();
            (LastRebuild = OnUserProgressChangedAsync(progress)).Forget(Logger, "AnglersCareerViewModel.OnUserProgressChangedAsync");
            NoWifiSymbol.Instance?.Hide();
        });
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _userProgressRepository.ItemChanged += OnUserProgressChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _userProgressRepository.ItemChanged -= OnUserProgressChanged;
    }

    public void OnUserProgressChanged(UserProgress progress) => (LastRebuild = OnUserProgressChangedAsync(progress)).Forget(Logger, "AnglersCareerViewModel.OnUserProgressChangedAsync");

    /// <summary>The rows for <paramref name="progress"/>: one per configured level, highest first, and level 1 last.</summary>
    public async Task<List<LevelContent>> BuildLevelContentAsync(UserProgress? progress)
    {
        var configs = (await _playerLevelUpConfigRepository.GetAsync(_ => true)).ToList();
        var regions = (await _regionRepository.GetAsync(_ => true)).ToList();
        var regionsByLevel = regions.OrderBy(region => region.UnlocksAtPlayerLevel).ToList();
        int currentLevel = progress?.CurrentLevel ?? 0;
        var rows = new List<LevelContent>();
        foreach (var config in configs.OrderByDescending(config => config.Level))
        {
            var region = regions.FirstOrDefault(candidate => candidate.UnlocksAtPlayerLevel == config.Level);
            string? localizationKey = null, backgroundKey = null;
            int regionNumber = 0;
            if (region != null)
            {
                var key = "anglers_career_region_" + region.Id;
                if (await _assetMapRepository.ContainsAsync(key))
                {
                    var entry = _assetMapRepository.Get(key);
                    localizationKey = entry.LocalizationKey;
                    backgroundKey = entry.AddressableKey;
                }
                regionNumber = regionsByLevel.IndexOf(region) + 1;
            }
            rows.Add(new LevelContent(config.Level, currentLevel >= config.Level, region, localizationKey, backgroundKey, regionNumber, config.Rewards));
        }
        rows.Add(new LevelContent(1, true, null, null, null, 0, Array.Empty<TidecallClient.Data.Meta.VirtualItemReference>()));
        return rows;
    }

    private async Task OnUserProgressChangedAsync(UserProgress? progress)
    {
        LevelContents.UpdateList(await BuildLevelContentAsync(progress));
        UserProgress.SetPropertyValue(progress!);
    }
}
