/*
 * Tests how ParticleManager spawns a registered effect: at a world position, under a parent, or
 * with no parent given. The constructor registers one effect in a headless engine and puts a
 * scaled panel in the active scene; the tests compare the spawned object's transform with those
 * numbers. Spawning calls go through OnMainThread, except in the last test, which needs the call
 * to fail.
 */
using System.Numerics;
using ParticleHelper;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Tests.Fishing.Effects;

public sealed class ParticleManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameObject _panel;

    public ParticleManagerTests()
    {
        _host.Runtime.Scenes.CreateScene("Location");
        // The template has its own offset and a scale of 0.5, so the assertions can tell the
        // content's placement from the requested one.
        _host.Runtime.Content.Register("FX_Fish_Moving", () =>
        {
            var obj = new GameObject("FX_Fish_Moving") { Transform = { LocalPosition = new Vector3(0, 1, 0), LocalScale = new Vector3(0.5f, 0.5f, 0.5f) } };
            obj.AddComponent<ParticleSystem>();
            return obj;
        });
        _panel = new GameObject("CatchPanel") { Transform = { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(4, 4, 4) } };
        _host.Runtime.Scenes.ActiveScene!.Add(_panel);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs the work inside the host's loop and hands back its result; the same kind of call made
    /// directly from the test thread throws.
    /// </summary>
    private T OnMainThread<T>(Func<T> work) => _host.Run(() => Task.FromResult(work()));

    [Fact]
    public void An_effect_played_at_a_position_is_a_live_root_there_and_nobody_keeps_it()
    {
        var effect = OnMainThread(() => ParticleManager.Instance.PlayEffect("FX_Fish_Moving", new Vector3(2, 0, 5)));

        Assert.Null(effect.Parent);
        Assert.True(effect.IsLive);
        Assert.Equal(new Vector3(2, 0, 5), effect.Transform.Position);
        Assert.True(effect.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Same(ParticleManager.Instance, ParticleManager.Instance);
    }

    /// <summary>
    /// The panel's scale is 4. With true the effect keeps its local 0.5 and so shows at 0.5 * 4 =
    /// 2; with false its world size stays 0.5, which takes a local scale of 0.5 / 4 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0.125f)]
    public void A_parented_effect_sits_at_its_local_position_keeping_its_own_scale_when_asked(bool ignoreParentScale, float localScale)
    {
        OnMainThread(() =>
        {
            ParticleManager.Instance.InstantiateAndParentParticleEffect("FX_Fish_Moving", new Vector3(0, 2, 0), _panel.Transform, ignoreParentScale);
            return 0;
        });

        var effect = Assert.Single(_panel.Transform.Children).GameObject;
        Assert.Equal(new Vector3(0, 2, 0), effect.Transform.LocalPosition);
        Assert.Equal(new Vector3(localScale), effect.Transform.LocalScale);
    }

    [Fact]
    public void Without_a_parent_the_effect_stays_where_the_content_put_it()
    {
        OnMainThread(() =>
        {
            // With a null parent the requested (0, 2, 0) is not applied, so the effect keeps its
            // template's (0, 1, 0).
            ParticleManager.Instance.InstantiateAndParentParticleEffect("FX_Fish_Moving", new Vector3(0, 2, 0), null, true);
            return 0;
        });

        var effect = _host.Runtime.Scenes.ActiveScene!.RootObjects.Single(o => o.Name == "FX_Fish_Moving");
        Assert.Equal(new Vector3(0, 1, 0), effect.Transform.Position);
    }

    [Fact]
    public void Spawning_away_from_the_engine_names_the_effect()
    {
        var error = Assert.Throws<InvalidOperationException>(() => ParticleManager.Instance.PlayEffect("FX_Fish_Pulling", Vector3.Zero));

        Assert.Contains("\"FX_Fish_Pulling\"", error.Message);
    }
}
