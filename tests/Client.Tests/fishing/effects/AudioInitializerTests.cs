/*
 * Checks that AudioInitializer.InitAsync brings up the static AudioManager from a settings store,
 * and that a second start moves it over to a new store. AudioFixture supplies the runtime, the
 * stores and the volume readings. xUnit builds a new instance of the class for each test, so a
 * fixture is shared only by the starts made within one test.
 */
using Helpers.Audio;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Client.Tests.Core.Audio;

namespace Tidecall.Client.Tests.Fishing.Effects;

public sealed class AudioInitializerTests : IDisposable
{
    private readonly AudioFixture _audio = new();

    public void Dispose() => _audio.Dispose();

    [Fact]
    public async Task The_first_start_initializes_the_facade_on_the_stored_settings()
    {
        var (factory, _) = AudioFixture.Store(AudioFixture.Settings(ambient: 0.7f));

        await new AudioInitializer(factory, _audio.Host.Runtime).InitAsync();

        Assert.True(AudioManager.IsInitialized);
        Assert.Equal(0.7f, _audio.Volume("Ambient"));
    }

    [Fact]
    public async Task After_a_soft_reload_the_facade_follows_the_new_containers_settings_and_not_the_old()
    {
        var (firstFactory, firstRepository) = AudioFixture.Store(AudioFixture.Settings(sound: 0.5f));
        await new AudioInitializer(firstFactory, _audio.Host.Runtime).InitAsync();

        var (rebuiltFactory, rebuiltRepository) = AudioFixture.Store(AudioFixture.Settings(sound: 0.6f));
        await new AudioInitializer(rebuiltFactory, _audio.Host.Runtime).InitAsync();
        Assert.Equal(0.6f, _audio.Volume("Sound"));

        await rebuiltRepository.UpdateAsync(AudioFixture.Settings(sound: 0.3f, vibration: false));
        Assert.Equal(0.3f, _audio.Volume("Sound"));
        Assert.False(_audio.Host.Runtime.Haptics.Enabled);

        // Writing 0.9 to the first store must leave the volume at 0.3, and the null ItemChanged
        // shows that the second start dropped the first one's subscription.
        await firstRepository.UpdateAsync(AudioFixture.Settings(sound: 0.9f));
        Assert.Equal(0.3f, _audio.Volume("Sound"));
        Assert.Null(firstRepository.ItemChanged);
    }

    [Fact]
    public async Task A_failing_start_reaches_the_caller()
    {
        // The store is created without settings here, and the failed start must also leave the
        // facade uninitialized.
        var initializer = new AudioInitializer(AudioFixture.Store().Factory, _audio.Host.Runtime);

        await Assert.ThrowsAsync<InvalidOperationException>(initializer.InitAsync);
        Assert.False(AudioManager.IsInitialized);
    }
}
