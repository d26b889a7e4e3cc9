/*
 * Prints the statistics model on the player card. The tab binds the view model's list to a list
 * view, whose row holder finds four panels among its child components and hands each the same
 * model. A panel whose data is missing returns early and keeps what it already displays. The catch
 * and duel panels load sprites, so they fill asynchronously and keep the task in LastFill; the
 * general and league panels finish within the call. Number and date texts share one set of format
 * helpers.
 */
using System.Globalization;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>A panel of the statistics page that prints its part of the model.</summary>
public interface IPlayerCardStatsPanel : IViewComponent
{
    /// <summary>
    /// May return before the panel is complete, since some implementations only start an
    /// asynchronous fill here.
    /// </summary>
    void SetUserStats(PlayerCardStatsModel model);
}

/// <summary>
/// Adds no members; the separate type is what lets the row holder find this panel among its
/// children.
/// </summary>
public interface IPlayerCardStatsRecordCatchViewComponent : IPlayerCardStatsPanel
{
}

public interface IPlayerCardStatsGeneralViewComponent : IPlayerCardStatsPanel
{
}

public interface IPlayerCardStatsDuelViewComponent : IPlayerCardStatsPanel
{
}

public interface IPlayerCardStatsRankedLeagueViewComponent : IPlayerCardStatsPanel
{
}

/// <summary>How the statistics panels write numbers and dates: the current culture, no grouping.</summary>
internal static class PlayerCardStatsFormat
{
    /// <summary>
    /// Stands for a missing or zero number, and also for a leaderboard place that is too low to
    /// print.
    /// </summary>
    public const string NoValue = "--";
    public const string NoDate = "--/--/--";
    /// <summary>
    /// Multiplies a weight in kilograms: 5 kg gives about 11.023, printed as "11.02 lbs".
    /// </summary>
    public const float PoundsPerKilogram = 2.2046225f;
    /// <summary>
    /// Multiplies a length in centimetres: 50 cm gives about 19.685, printed as "19.69 in".
    /// </summary>
    public const float InchesPerCentimetre = 0.39370078f;

    public static string Integer(int value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>The day of <paramref name="ticks"/> read as local time, or "--/--/--" without a value.</summary>
    public static string Date(long? ticks) => ticks is { } value
        ? new DateTime(value, DateTimeKind.Local).ToString("dd/MM/yyyy", CultureInfo.CurrentCulture)
        : NoDate;

    /// <summary>Zero shows as "--".</summary>
    public static string IntegerOrNone(int value) => value == 0 ? NoValue : Integer(value);
}

/// <summary>The best catch ever: the fish, its rarity, weight, length, points, stars and the day it was caught.</summary>
public class PlayerCardStatsRecordCatchViewComponent : ViewComponent, IPlayerCardStatsRecordCatchViewComponent
{
    [Authored]
    internal TextLabel? _fishName;

    [Authored]
    internal TextLabel? _fishRarity;

    [Authored]
    internal TextLabel? _weight;

    [Authored]
    internal TextLabel? _length;

    [Authored]
    internal TextLabel? _points;

    [Authored]
    internal TextLabel? _recordCatchDateTime;

    /// <summary>
    /// Optional: while it is null, the rarity icon keeps the colour it already has.
    /// </summary>
    internal RarityColorData? _rarityColors;

    [Authored]
    internal Image? _fishRarityIcon;

    [Authored]
    internal Image? _fishIcon;

    internal IStarsViewComponent? _starsViewComponent;

    /// <summary>The last fill started; tests wait for it.</summary>
    internal Task LastFill { get; private set; } = Task.CompletedTask;

    protected override void Initialize()
    {
        // Searches the children only if no component was assigned beforehand. Finding none is
        // allowed, as the later calls are null-conditional.
        _starsViewComponent ??= GameObject.GetComponentsInChildren<IStarsViewComponent>().FirstOrDefault();
        _starsViewComponent?.SetZeroStars();
    }

    public void SetUserStats(PlayerCardStatsModel model) => (LastFill = FillAsync(model)).Forget(GameObject.Runtime?.Log, "PlayerCardStatsRecordCatchViewComponent.FillAsync");

    private async Task FillAsync(PlayerCardStatsModel model)
    {
        // Covers both missing statistics and statistics without a best catch; the labels are then
        // left untouched.
        if (model.UserStatsProgress?.BestCatchRecord is not { } best)
        {
            return;
        }
        // The record is in kilograms and centimetres. The conversion works on local copies, so the
        // stored catch is not changed.
        float weight = best.Weight, length = best.Length;
        string weightUnit = " kg", lengthUnit = " cm";
        if (model.UseImperial)
        {
            weight *= PlayerCardStatsFormat.PoundsPerKilogram;
            length *= PlayerCardStatsFormat.InchesPerCentimetre;
            weightUnit = " lbs";
            lengthUnit = " in";
        }
        // Written before the fish is looked up, because weight, length, points and stars come from
        // the catch record and do not need the fish's own data.
        _weight!.Text = weight.ToString("F2", CultureInfo.CurrentCulture) + weightUnit;
        _length!.Text = length.ToString("F2", CultureInfo.CurrentCulture) + lengthUnit;
        _points!.Text = PlayerCardStatsFormat.Integer(best.Points);
        _starsViewComponent?.SetStarsInstant(best.Level);
        TidecallClient.Data.Meta.VirtualItems.VirtualItemFish fish;
        try
        {
            // Reading CaughtFish can throw when the fish is not known. The panel then stops with
            // the figures above printed, leaving name, rarity, icon and date as they were.
            fish = best.CaughtFish;
        }
        catch (KeyNotFoundException)
        {
            return;
        }
        _fishName!.Text = LocalizationManager.GetTranslation(fish.LocalizationKey ?? string.Empty);
        // The rarity's text form completes the translation key, so a renamed rarity value needs a
        // matching key.
        _fishRarity!.Text = LocalizationManager.GetTranslation("Rarity_" + fish.Rarity);
        _fishRarityIcon!.Enabled = true;
        if (_rarityColors != null)
        {
            _fishRarityIcon.Color = _rarityColors.GetSingleColor(fish.Rarity);
        }
        // The texts above are already set while the sprite loads; the date below follows only
        // after loading has succeeded.
        _fishIcon!.Sprite = await SpriteLoader.LoadSizedSpriteAsync(fish.ContentKey, SpriteSizes.M);
        // The slashes in the date pattern are replaced by the current culture's date separator, so
        // 5 March may read "05/03/" or "05.03." before the year.
        _recordCatchDateTime!.Text = PlayerCardStatsFormat.Date(model.UserStatsProgress.TimeForBestCatchEver);
    }
}

/// <summary>The lifetime totals: fish caught, experience, coins earned, power-ups used and top-star fish caught.</summary>
public class PlayerCardStatsGeneralViewComponent : ViewComponent, IPlayerCardStatsGeneralViewComponent
{
    [Authored]
    internal TextLabel? _totalFishCaughtPts;

    [Authored]
    internal TextLabel? _totalPlayerXpPts;

    [Authored]
    internal TextLabel? _totalGoldEarnedPts;

    [Authored]
    internal TextLabel? _powerUpsUsedPts;

    [Authored]
    internal TextLabel? _twelveStarFishCaughtPts;

    protected override void Initialize()
    {
    }

    public void SetUserStats(PlayerCardStatsModel model)
    {
        // Without statistics the five labels keep their present texts; no placeholder is written.
        if (model.UserStatsProgress is not { } stats)
        {
            return;
        }
        _totalFishCaughtPts!.Text = PlayerCardStatsFormat.Integer(stats.TotalFishCaught);
        _totalGoldEarnedPts!.Text = PlayerCardStatsFormat.Integer(stats.TotalGoldEarned);
        _totalPlayerXpPts!.Text = PlayerCardStatsFormat.Integer(stats.TotalPlayerXP);
        _powerUpsUsedPts!.Text = PlayerCardStatsFormat.Integer(stats.PowerUpsUsed);
        _twelveStarFishCaughtPts!.Text = PlayerCardStatsFormat.Integer(stats.MaxStarFishCaught);
    }
}

/// <summary>The duel record: duels won, the won-to-played ratio, the longest streak and the three best duel catches.</summary>
public class PlayerCardStatsDuelViewComponent : ViewComponent, IPlayerCardStatsDuelViewComponent
{
    /// <summary>
    /// Number of slots filled. The three lists of points, rarity icons and fish icons must each
    /// hold at least this many entries, or indexing throws.
    /// </summary>
    private const int _topCatchFishesCount = 3;

    [Authored]
    internal TextLabel? _duelTopCatchPoints;

    [Authored]
    internal TextLabel? _duelsWonPts;

    [Authored]
    internal TextLabel? _winLosePts;

    [Authored]
    internal TextLabel? _highestWinningStreakPts;

    [Authored]
    internal TextLabel? _recordCatchDateTime;

    [Authored]
    internal List<TextLabel> _fishPoints = [];

    [Authored]
    internal List<Image> _fishRarityIcon = [];

    [Authored]
    internal List<Image> _fishIcon = [];

    /// <summary>
    /// Shown in slots that have no catch.
    /// </summary>
    internal Sprite? _fishSilhouette;

    internal RarityColorData? _rarityColors;

    /// <summary>The last fill started; tests wait for it.</summary>
    internal Task LastFill { get; private set; } = Task.CompletedTask;

    protected override void Initialize()
    {
    }

    public void SetUserStats(PlayerCardStatsModel model) => (LastFill = FillAsync(model)).Forget(GameObject.Runtime?.Log, "PlayerCardStatsDuelViewComponent.FillAsync");

    private async Task FillAsync(PlayerCardStatsModel model)
    {
        // Needs both records: the day of the best catch comes from the statistics, the other
        // figures from the duel record. With either missing nothing is printed.
        if (model.UserStatsProgress is not { } stats || model.UserRankedModeProperties is not { } duels)
        {
            return;
        }
        // Wins divided by duels played, not by losses. The cast prevents integer division, which
        // would turn 7 of 10 into 0 instead of 0.7, and the zero check avoids dividing by zero
        // before the first duel.
        float ratio = duels.DuelsPlayed == 0 ? 0f : (float)duels.DuelsWon / duels.DuelsPlayed;
        _duelsWonPts!.Text = PlayerCardStatsFormat.Integer(duels.DuelsWon);
        _winLosePts!.Text = ratio.ToString("F1", CultureInfo.CurrentCulture);
        _highestWinningStreakPts!.Text = PlayerCardStatsFormat.Integer(duels.HighestWinningStreak);
        // Awaited so that LastFill completes only once the slot sprites are loaded too.
        await SetBestCatchStatsAsync(stats, duels);
    }

    /// <summary>The sum over every best duel catch, the first three in their slots (empty slots as silhouettes) and the day of the best.</summary>
    public async Task SetBestCatchStatsAsync(UserStatsProgress userStatsProgress, UserRankedModeProperties userRankedModeProperties)
    {
        // A null list leaves the slots alone, while an empty one prints a sum of 0 and three
        // silhouettes.
        if (userRankedModeProperties.BestDuelCatchTopInfo is not { } catches)
        {
            return;
        }
        // Sums the whole list, not just the visible slots: catches of 50, 40, 30 and 20 points
        // print 140 above slots showing 50, 40 and 30.
        _duelTopCatchPoints!.Text = PlayerCardStatsFormat.Integer(catches.Sum(entry => entry.Points));
        for (int i = 0; i < _topCatchFishesCount; i++)
        {
            // Slots follow the stored order without sorting. With two catches, slots 0 and 1 are
            // filled and slot 2 takes the empty branch.
            if (i < catches.Count)
            {
                Duel.CatchTopInfoData entry = catches[i];
                _fishPoints[i].Text = PlayerCardStatsFormat.Integer(entry.Points);
                if (_rarityColors != null)
                {
                    _fishRarityIcon[i].Color = _rarityColors.GetSingleColor(entry.CatchRarity);
                }
                // Loaded one after another, so a slow sprite delays the slots after it and the
                // date.
                _fishIcon[i].Sprite = await SpriteLoader.LoadSizedSpriteAsync(entry.ContentKey, SpriteSizes.S);
            }
            else
            {
                _fishPoints[i].Text = PlayerCardStatsFormat.NoValue;
                // Opaque black, set even without rarity colours, so an empty slot does not keep
                // the tint of an earlier catch.
                _fishRarityIcon[i].Color = new Color(0f, 0f, 0f, 1f);
                _fishIcon[i].Sprite = _fishSilhouette;
            }
            // Has to follow the sprite assignment in both branches, because the native size is
            // taken from the current sprite.
            _fishIcon[i].SetNativeSize();
        }
        _recordCatchDateTime!.Text = PlayerCardStatsFormat.Date(userStatsProgress.TimeForDuelBestCatchEver);
    }
}

/// <summary>The league standing: the rank images, the rating, the previous league's place and the leaderboard place.</summary>
public class PlayerCardStatsRankedLeagueViewComponent : ViewComponent, IPlayerCardStatsRankedLeagueViewComponent
{
    /// <summary>
    /// The last place that is printed: 1000 shows as "#1000", 1001 as "--".
    /// </summary>
    private const int _lastPlaceOnLeaderboard = 1000;

    [Authored]
    internal List<Image> _rankedImages = [];

    [Authored]
    internal TextLabel? _currentRating;

    [Authored]
    internal TextLabel? _previousLeagueRating;

    [Authored]
    internal TextLabel? _topPlace;

    protected override void Initialize()
    {
        // Placeholders stand until the first model arrives, and remain if that model has no
        // statistics.
        _previousLeagueRating!.Text = PlayerCardStatsFormat.NoValue;
        _topPlace!.Text = PlayerCardStatsFormat.NoValue;
        _currentRating!.Text = PlayerCardStatsFormat.NoValue;
        foreach (var image in _rankedImages)
        {
            image.Enabled = false;
        }
    }

    public void SetUserStats(PlayerCardStatsModel model)
    {
        // Statistics are required even for the league part: without them the method returns before
        // looking at the league record.
        if (model?.UserStatsProgress is not { } stats)
        {
            return;
        }
        _previousLeagueRating!.Text = PlayerCardStatsFormat.IntegerOrNone(stats.PreviousLeagueRanking);
        _topPlace!.Text = stats.LeaderboardPlace > _lastPlaceOnLeaderboard
            ? PlayerCardStatsFormat.NoValue
            : "#" + PlayerCardStatsFormat.Integer(stats.LeaderboardPlace);
        // No league record counts as rank 0, which switches all rank images off in the loop below.
        int rank = model.LeagueRecord?.Rank ?? 0;
        for (int k = 0; k < _rankedImages.Count; k++)
        {
            // Lights the first images up to the rank: rank 3 of 5 enables indexes 0, 1 and 2. A
            // rank above the number of images lights them all.
            _rankedImages[k].Enabled = k < rank;
        }
        // Comes after the loop so that the images are reset even without a league record; the
        // rating label keeps its text in that case.
        if (model.LeagueRecord is not { } league)
        {
            return;
        }
        _currentRating!.Text = PlayerCardStatsFormat.IntegerOrNone(league.Rating);
    }
}

/// <summary>The statistics list's one row: the four panels, filled in order.</summary>
public class PlayerCardStatsViewHolder : ListItemViewHolder<PlayerCardStatsModel>
{
    internal IPlayerCardStatsRecordCatchViewComponent? _recordCatchViewComponent;
    internal IPlayerCardStatsGeneralViewComponent? _generalStatsViewComponent;
    internal IPlayerCardStatsDuelViewComponent? _duelStatsViewComponent;
    internal IPlayerCardStatsRankedLeagueViewComponent? _rankedLeagueStatsViewComponent;

    protected override void Awake()
    {
        base.Awake();
        // Keeps a panel assigned before Awake and otherwise takes the first match among the
        // children.
        _recordCatchViewComponent ??= GameObject.GetComponentsInChildren<IPlayerCardStatsRecordCatchViewComponent>().FirstOrDefault();
        _generalStatsViewComponent ??= GameObject.GetComponentsInChildren<IPlayerCardStatsGeneralViewComponent>().FirstOrDefault();
        _duelStatsViewComponent ??= GameObject.GetComponentsInChildren<IPlayerCardStatsDuelViewComponent>().FirstOrDefault();
        _rankedLeagueStatsViewComponent ??= GameObject.GetComponentsInChildren<IPlayerCardStatsRankedLeagueViewComponent>().FirstOrDefault();
    }

    public override void SetData(PlayerCardStatsModel data)
    {
        // All four panels must have been found, as a missing one throws here. The catch and duel
        // fills are only started, so this method can return while their sprites are still loading.
        _recordCatchViewComponent!.SetUserStats(data);
        _generalStatsViewComponent!.SetUserStats(data);
        _duelStatsViewComponent!.SetUserStats(data);
        _rankedLeagueStatsViewComponent!.SetUserStats(data);
    }
}

/// <summary>The statistics page's list of its one model.</summary>
public class PlayerCardStatsListView : ListView<PlayerCardStatsModel>
{
}

/// <summary>The statistics page (tab 1).</summary>
public class PlayerCardStatsTabSubView : TabSubView<PlayerCardStatsSubViewModel>
{
    [Authored]
    internal PlayerCardStatsListView? _playerStatsListView;

    public override int TabIndex => PlayerCardTabs.StatsTab;

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        // The view model replaces its model at each update, and this binding passes the new
        // content to the list.
        ViewModel.PlayerStats.BindTo(_playerStatsListView!.UpdateContent);
    }
}
