using Microsoft.Extensions.Time.Testing;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Tests.Players;

public sealed class PlayerAccountsTests : IDisposable
{
    private const string DeviceId = "4f1c2a0e-8a55-4d8e-9f55-0c7c1b7f2d11";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidecall-players-tests", Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));
    private readonly List<string> _log = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private PlayerAccounts Open() => new(_folder, _clock, _log.Add);

    [Fact]
    public void A_device_signs_in_to_the_same_player_across_restarts_and_its_id_is_stored_only_as_a_digest()
    {
        var first = Open().FindOrCreateByDeviceId(DeviceId);
        _clock.Advance(TimeSpan.FromDays(1));

        var reopened = Open();
        var again = reopened.FindOrCreateByDeviceId(DeviceId);
        Assert.True(reopened.RecordSignIn(first.PlayerId));

        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.Equal(_clock.GetUtcNow().AddDays(-1).ToUnixTimeMilliseconds(), again.CreatedAt);
        Assert.Equal(_clock.GetUtcNow().ToUnixTimeMilliseconds(), Open().Find(first.PlayerId)!.LastSignInAt);
        Assert.NotEqual(first.PlayerId, reopened.FindOrCreateByDeviceId("another device").PlayerId);
        var files = Directory.GetFiles(_folder);
        Assert.Equal(2, files.Length);
        Assert.DoesNotContain(files, file => File.ReadAllText(file).Contains(DeviceId));
        if (!OperatingSystem.IsWindows())
        {
            foreach (var file in files)
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
        }
        Assert.DoesNotContain(_log, line => line.Contains(DeviceId));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(257)]
    public void A_missing_or_overlong_device_id_is_an_invalid_request(object? deviceId)
    {
        var text = deviceId is int length ? new string('d', length) : (string?)deviceId;
        var accounts = Open();

        Assert.Throws<InvalidRequestException>(() => accounts.FindOrCreateByDeviceId(text));
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void Linking_another_players_device_id_fails_unless_it_is_overwritten()
    {
        var accounts = Open();
        var holder = accounts.FindOrCreateByDeviceId(DeviceId).PlayerId;
        var taker = accounts.FindOrCreateByDeviceId("taker's device").PlayerId;

        Assert.Throws<LinkedToOtherUserException>(() => accounts.LinkDeviceId(taker, DeviceId, overwrite: false));
        Assert.Equal(holder, accounts.FindOrCreateByDeviceId(DeviceId).PlayerId);

        accounts.LinkDeviceId(taker, DeviceId, overwrite: true);
        accounts.LinkDeviceId(taker, DeviceId, overwrite: false);

        var reopened = Open();
        Assert.Equal(taker, reopened.FindOrCreateByDeviceId(DeviceId).PlayerId);
        Assert.Empty(reopened.Find(holder)!.DeviceIdDigests);
        Assert.Equal(2, reopened.Find(taker)!.DeviceIdDigests.Count);
    }

    [Fact]
    public void A_deleted_player_is_gone_and_its_device_signs_in_to_a_new_player()
    {
        var accounts = Open();
        var deleted = accounts.FindOrCreateByDeviceId(DeviceId).PlayerId;

        accounts.Delete(deleted);

        Assert.False(accounts.Exists(deleted));
        Assert.False(accounts.RecordSignIn(deleted));
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Throws<AccessDeniedException>(() => accounts.LinkDeviceId(deleted, "any", overwrite: true));
        Assert.NotEqual(deleted, Open().FindOrCreateByDeviceId(DeviceId).PlayerId);
    }

    [Fact]
    public void An_unreadable_player_file_is_moved_aside_and_the_others_are_served()
    {
        var kept = Open().FindOrCreateByDeviceId(DeviceId).PlayerId;
        var broken = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(broken, "{ not json");

        var reopened = Open();

        Assert.True(reopened.Exists(kept));
        Assert.False(File.Exists(broken));
        Assert.True(File.Exists(broken + ".unreadable"));
        Assert.Contains(_log, line => line.Contains("could not be read"));
    }
}
