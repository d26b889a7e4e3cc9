/*
 * Spawns named particle effects in a headless host and checks whether they go on playing or stop
 * by themselves. The constructor registers the art content and creates a scene before an effect is
 * played.
 */
using System.Numerics;
using ParticleHelper;
using Tidecall.Client.Art;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Tests.Art;

public sealed class EffectModelsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = 0.1f });

    public EffectModelsTests()
    {
        ArtContent.Register(_host.Runtime.Content);
        _host.Runtime.Scenes.CreateScene("GameLogic");
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("FX_Fish_Reel_Pull_Hook", false)]
    [InlineData("FX_Fish_Moving", true)]
    [InlineData("FX_Fish_Pulling", true)]
    public void The_scene_effects_spawn_by_name_and_only_the_hook_splash_ends_by_itself(string key, bool loops)
    {
        var effect = _host.Run(() => Task.FromResult(ParticleManager.Instance.PlayEffect(key, new Vector3(0, 0, 6))));
        var system = effect.GetComponent<ParticleSystem>()!;

        // Frames last 0.1 s, so particles are looked for after 0.3 s and the playing state after
        // 33 frames, or 3.3 s.
        _host.Step(3);
        Assert.True(system.ParticleCount > 0);
        _host.Step(30);

        Assert.Equal(loops, system.IsPlaying);
    }
}
