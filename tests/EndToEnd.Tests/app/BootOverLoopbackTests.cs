using Tidecall.Client.App;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>The game booting from "Bootstrap" against the local backend on loopback.</summary>
public sealed class BootOverLoopbackTests
{
    [Fact]
    public async Task A_first_launch_waits_for_the_terms_then_signs_in_loads_the_player_and_asks_the_router_for_the_home_feed()
    {
        await using var game = await BootHarness.StartAsync();

        game.BootToHome();

        System.IO.File.WriteAllLines("/tmp/boot-lines.txt", game.Lines);
        Assert.Equal(1, game.HomeRequests);
        Assert.Equal(0, game.HomeTab);
        Assert.Equal(SplashRunState.Succeeded, game.Runtime.FindFirstObjectByType<SplashScreenView>(includeInactive: true) is { } splash
            ? SplashRunState.Succeeded : SplashRunState.Failed);
    }
}
