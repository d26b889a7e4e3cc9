using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Engine.UIKit;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The home free pack over loopback: a new player's tile is open, a tap claims one pack through the backend and
/// lands on the reward screen, and the backend re-arms the claimed slot.
/// </summary>
public sealed class FreePackOverLoopbackTests
{
    [Fact]
    public async Task A_ready_pack_is_claimed_from_the_tile_onto_the_reward_screen_and_its_slot_re_armed()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        var tile = game.Runtime.FindFirstObjectByType<FreePackTileSubView>(includeInactive: true)!;
        var rewardScreen = game.Runtime.FindFirstObjectByType<RewardScreenView>(includeInactive: true)!;
        game.RunUntil(() => tile.IsVisible() && tile._timerLabel!.VisibleText == "COLLECT NOW");

        var tapped = game.Runtime.RunOnMainThread(() =>
        {
            tile._button!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        game.RunUntil(() => tapped.IsCompleted && tile.Claim is { IsCompleted: true } && rewardScreen.IsVisible(), 60);

        Assert.True(tile.Claim!.IsCompletedSuccessfully, string.Join("\n", game.Lines.Where(line => !line.StartsWith("Info", StringComparison.Ordinal))));
        var backend = game.Backend!;
        var player = backend.States.KnownPlayers().Single();
        var slots = backend.States.Read(player, state => state.HomeFreePack!.UnlockTimetampsDto.ToList());
        Assert.Single(slots, stamp => stamp > DateTimeOffset.UtcNow.AddHours(3).ToUnixTimeMilliseconds());
        Assert.Single(slots, stamp => stamp < DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }
}
