/*
 * Checks from both sides that the client and the game data agree on power-up ids: the ids the
 * client's analytics looks up must exist in the data, and the data may hold only ids listed here.
 */
using SharedContracts.DTOs.VirtualItems;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine.Content;
using Tidecall.LocalBackend.GameData;
using TidecallClient.Data.Meta.VirtualItems;

namespace Tidecall.EndToEnd.Tests.Backend;

public sealed class VirtualItemPowerUpTests
{
    private static readonly GameDataStore Data = GameDataStore.Load(Path.Combine(ContentStore.DefaultContentRoot, GameDataStore.FolderName));

    private static readonly string[] KnownIds =
    [
        VirtualItemPowerUp.ID_SPEED_REEL, VirtualItemPowerUp.ID_LUCKY_CATCH, VirtualItemPowerUp.ID_STEADY_HANDS,
        VirtualItemPowerUp.ID_BAIT, VirtualItemPowerUp.ID_WEIGHT, VirtualItemPowerUp.ID_LENGTH,
    ];

    [Theory]
    [InlineData(AnalyticsDataService.WeightPowerUpId)]
    [InlineData(AnalyticsDataService.SpeedPowerUpId)]
    [InlineData(AnalyticsDataService.LuckPowerUpId)]
    public void Every_power_up_the_client_looks_up_by_id_is_a_power_up_of_the_game_data(string id)
    {
        Assert.Contains(Data.VirtualItems.OfType<VirtualItemPowerUpDto>(), item => item.Id == id);
    }

    [Fact]
    public void The_game_data_gives_its_power_ups_only_ids_the_client_knows()
    {
        var powerUps = Data.VirtualItems.OfType<VirtualItemPowerUpDto>().Select(item => item.Id).ToList();

        // The exact count keeps the next check honest, because Assert.All passes on an empty list.
        // KnownIds names six constants against four power-ups, so a known id may be missing from
        // the data, but not the reverse.
        Assert.Equal(4, powerUps.Count);
        Assert.All(powerUps, id => Assert.Contains(id, KnownIds));
    }
}
