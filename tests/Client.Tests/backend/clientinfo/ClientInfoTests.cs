/*
 * Checks the equality rules of ClientInfo and the record that ClientInformationService obtains
 * from the desktop provider. The first test clones a sample and alters the clones, so that each
 * comparison isolates one rule. The second compares the built record with the values of the
 * headless host it came from.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.ClientInfoRecords;

public sealed class ClientInfoTests
{
    private static ClientInfo Sample() => new()
    {
        UserId = "player-1",
        AuthorizationStatus = ClientInfo.AuthStatus.Denied,
        AttributionId = "attr",
        AdvertisingId = "00000000-0000-0000-0000-000000000000",
        LimitAdTrackingEnabled = true,
        VendorIdentifier = "vendor",
        AppVersion = "1.0.0",
        OsVersion = "Linux",
        Platform = "Desktop",
    };

    [Fact]
    public void Texts_compare_ignoring_case_but_ids_statuses_and_flags_exactly()
    {
        var original = Sample();
        // Clone returns a plain object, hence the cast. It also copies the Id, which takes part in
        // equality, so an untouched clone equals its source.
        var shouted = (ClientInfo)original.Clone();
        shouted.Platform = "DESKTOP";
        shouted.VendorIdentifier = "VENDOR";
        var otherId = (ClientInfo)original.Clone();
        otherId.Id = Guid.NewGuid().ToString();
        var otherStatus = (ClientInfo)original.Clone();
        otherStatus.AuthorizationStatus = ClientInfo.AuthStatus.Authorized;
        var otherFlag = (ClientInfo)original.Clone();
        otherFlag.LimitAdTrackingEnabled = false;

        Assert.Equal(original, original.Clone());
        // Two texts differ in case only, and the records still count as equal.
        Assert.Equal(original, shouted);
        Assert.NotEqual(original, otherId);
        Assert.NotEqual(original, otherStatus);
        Assert.NotEqual(original, otherFlag);
        Assert.False(original.Equals(null));
    }

    [Fact]
    public void The_desktop_provider_builds_one_record_from_the_engine()
    {
        using var host = new HeadlessHost();
        var service = new ClientInformationService(new DesktopClientInformationProvider(host.Runtime.Application));

        var info = service.GetClientInfo();

        // The service keeps the record it built first and hands out that same object again, so a
        // caller's change to it would be seen by later callers.
        Assert.Same(info, service.GetClientInfo());
        Assert.Equal(host.Runtime.Application.PlatformName, info.Platform);
        Assert.Equal(host.Runtime.Application.Version, info.AppVersion);
        Assert.Equal("00000000-0000-0000-0000-000000000000", info.AdvertisingId);
        // The vendor identifier is filled with the same all-zero value as the advertising id, so
        // neither tells one desktop from another.
        Assert.Equal(info.AdvertisingId, info.VendorIdentifier);
        Assert.True(info.LimitAdTrackingEnabled);
        Assert.Equal("ClientInfo", info.PlayerPrefsKey);
        Assert.False(string.IsNullOrEmpty(info.OsVersion));
        Assert.Equal(host.Runtime.Application.OperatingSystem, info.OsVersion);
        // A desktop asks no tracking consent, so none is ever given, whatever the unsupported request reports.
        Assert.Equal(ClientInfo.AuthStatus.Denied, info.AuthorizationStatus);
    }
}
