using AnglersCareerScreen;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using RetryManager;
using Tidecall.Client.Ui.Components;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.AnglersCareerScreen;

/// <summary>
/// The anglers-career screen, the player-level reward track, opened through the router by its own type. Its
/// content, layout and registration are not built yet, so the router answers a request for it as a screen that
/// is not registered.
/// </summary>
public class AnglersCareerView : View<AnglersCareerViewModel>
{
    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>The 0-based level the track is to scroll to; none until asked.</summary>
    public int? RequestedLevel { get; private set; }

    /// <summary>Scrolls the career track to the 0-based <paramref name="level"/>; the track reads it when it is laid out.</summary>
    public void MoveToLevel(int level) => RequestedLevel = Math.Max(0, level);

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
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
            LastRebuild = OnUserProgressChangedAsync(progress);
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

    public void OnUserProgressChanged(UserProgress progress) => LastRebuild = OnUserProgressChangedAsync(progress);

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
