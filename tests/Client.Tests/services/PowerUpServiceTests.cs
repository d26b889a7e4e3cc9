/*
 * Checks that equipped power-ups are kept as a set on the device and outlive a restart. Each
 * service is built over the fixture's device store, so a service made after Restart can know only
 * what was stored there.
 */
using Tidecall.Client.Tests.Actions.Initialize;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Services.Implementations;

namespace Tidecall.Client.Tests.Services;

public sealed class PowerUpServiceTests : IDisposable
{
    private readonly SeedingFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private PowerUpService Service() => new(_fixture.Device<EquippedPowerUp>());

    [Fact]
    public async Task Equipping_twice_keeps_one_record_and_unequipping_what_is_not_equipped_changes_nothing()
    {
        var service = Service();

        await service.ActivatePowerUpAsync("powerup_reel");
        await service.ActivatePowerUpAsync("powerup_reel");
        // This id was never equipped, so the call must neither throw nor touch the reel's record.
        await service.DeactivatePowerUpAsync("powerup_combo");

        Assert.Equal(["powerup_reel"], service.GetActivePowerUps());
        Assert.True(await service.IsPowerUpActiveAsync("powerup_reel"));
        Assert.False(await service.IsPowerUpActiveAsync("powerup_combo"));
    }

    [Fact]
    public async Task The_equipped_set_survives_a_restart_and_unequipping_removes_it_from_the_device()
    {
        var service = Service();
        await service.ActivatePowerUpAsync("powerup_reel");
        await service.ActivatePowerUpAsync("powerup_combo");

        _fixture.Restart();
        // A new service is needed after the restart, as the old one was built on the store from
        // before it.
        var afterRestart = Service();

        // Sorted before comparing, so the test does not depend on the order in which records are
        // read back.
        Assert.Equal(["powerup_combo", "powerup_reel"], afterRestart.GetActivePowerUps().Order());
        await afterRestart.DeactivatePowerUpAsync("powerup_reel");
        _fixture.Restart();
        Assert.Equal(["powerup_combo"], Service().GetActivePowerUps());
    }
}
