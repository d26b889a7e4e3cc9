/*
 * Sets up the gameplay parts for duel tests and builds the duel records they work on. The
 * constructor signs the player in and binds the duel view models, and the parts fixture it creates
 * owns the store, screens and journal that the other members read. Tests build a record with Duel,
 * then save it with Store or replace it with Change; building alone stores nothing.
 */
using Kavel.Actions;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Screens.Gameplay.Tour;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using UI.MVVM.Gameplay.SubViews;

namespace Tidecall.Client.Tests.Screens.Gameplay.Duel;

using DuelRecord = TidecallClient.Data.Runtime.Duel;

/// <summary>
/// The gameplay parts' fixture with the duel's view models bound, the player signed in, recorded analytics and a
/// recording router, and builders of duels between the player and "Rival".
/// </summary>
internal sealed class DuelFixture : IDisposable
{
    public const string Rival = "00000000-0000-0000-0000-0000000000bb";

    public DuelFixture(Action<Tidecall.Engine.Injection.Binder>? bind = null)
    {
        Users.CurrentUser = new BackendAPI.Domain.Entities.User { UserId = GameplayRecords.Player };
        Parts = new GameplayPartsFixture(binder =>
        {
            binder.Bind<BackendAPI.Services_Abstraction.IUserService>().FromInstance(Users);
            binder.Bind<DuelIntroSubViewModel>().To<DuelIntroSubViewModel>().AsSingle();
            binder.Bind<DuelHudSubViewModel>().To<DuelHudSubViewModel>().AsSingle();
            binder.Bind<DuelEndedSubViewModel>().To<DuelEndedSubViewModel>().AsSingle();
            // The caller's bindings come after the fixture's own. The router is made in a second
            // callback because it needs the runtime of the screens being created.
            bind?.Invoke(binder);
        }, screens => Router = new ScreenRequestRouter(screens.Host.Runtime), Bars);
    }

    public BackendAPI.Services.UserService Users { get; } = new();

    /// <summary>The "duel_end" events sent, each as its data and whether user properties went with it.</summary>
    public List<string> DuelEnds => Parts.Screens.Journal.Lines.Where(line => line.StartsWith("duel_end ", StringComparison.Ordinal)).ToList();

    public RecordingBars Bars { get; } = new();

    public ScreenRequestRouter Router { get; private set; } = null!;

    public GameplayPartsFixture Parts { get; }

    public Kavel.Repository.Client.IRepository<DuelRecord> Duels => Parts.Store.Factory.RepositoryOf<DuelRecord>();

    /// <summary>
    /// A duel of the player (the starter unless <paramref name="playerJoined"/>) against "Rival", with each side's
    /// top catches as points, ending <paramref name="endsIn"/> after the server's now.
    /// </summary>
    public DuelRecord Duel(int[]? player = null, int[]? rival = null, string id = "duel_1", bool playerJoined = false, bool playerWon = true,
        int coins = 0, int tokens = 0, TimeSpan? endsIn = null, DuelRecord.State state = DuelRecord.State.InProgress,
        string playerName = "Local Angler", string rivalName = "Rival", bool hasEnd = true)
    {
        // Null points give an empty list. Ids join side, index and points, so a player catch of
        // 120 in first place becomes "p_catch_0_120" and equal scores still get distinct ids.
        IReadOnlyCollection<DuelRecord.CatchTopInfoData> Catches(string who, int[]? points) =>
            (points ?? []).Select((value, index) => new DuelRecord.CatchTopInfoData($"{who}_catch_{index}_{value}", GameplayRecords.Fish, value, FishRarity.Rare)).ToList();
        var (starter, joiner) = playerJoined ? (Rival, GameplayRecords.Player) : (GameplayRecords.Player, Rival);
        // The winner follows playerWon alone and is not worked out from the points, so a test can
        // let the lower score win. Without hasEnd the end time is null and endsIn is ignored;
        // otherwise it defaults to three minutes after the server's now. Catches are keyed by the
        // bare user id, while names and rewards use the id with a "user_" prefix. Coins and tokens
        // go to the player, and the rival gets 0 of both.
        return new DuelRecord(id, starter, joiner, 1000f, state, playerWon ? GameplayRecords.Player : Rival, true, true, DateTime.UnixEpoch, null, DateTime.UnixEpoch,
            hasEnd ? Parts.Screens.ServerNow + (endsIn ?? TimeSpan.FromMinutes(3)) : null,
            new Dictionary<string, IReadOnlyCollection<DuelRecord.CatchTopInfoData>> { [GameplayRecords.Player] = Catches("p", player), [Rival] = Catches("r", rival) },
            "meadow_millpond",
            new Dictionary<string, DuelRecord.DuelDisplayInfoData>
            {
                ["user_" + GameplayRecords.Player] = new(playerName, "DE"),
                ["user_" + Rival] = new(rivalName, "SE"),
            },
            new Dictionary<string, DuelRecord.DuelTotalRewardInfoData>
            {
                ["user_" + GameplayRecords.Player] = new(coins, tokens),
                ["user_" + Rival] = new(0, 0),
            });
    }

    /// <summary>
    /// Blocks until the record is written, so a panel shown next can find it.
    /// </summary>
    public void Store(DuelRecord duel) => Duels.CreateAsync(duel).AsTask().Wait();

    /// <summary>
    /// Pass a record with the id of a stored duel, such as the default "duel_1", to stand for a
    /// later state of it.
    /// </summary>
    public void Change(DuelRecord duel) => Duels.UpdateAsync(duel).AsTask().Wait();

    public void Dispose() => Parts.Dispose();
}
