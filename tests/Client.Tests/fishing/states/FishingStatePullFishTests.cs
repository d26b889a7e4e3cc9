/*
 * Checks that the pulling effect keeps to the water surface at height 0 while the fish it belongs
 * to rises.
 */
using System.Numerics;
using Fishing;
using InGameMessages;
using Tidecall.Client.Tests.Fishing.Machine;

namespace Tidecall.Client.Tests.Fishing.States;

public sealed class FishingStatePullFishTests : IDisposable
{
    private readonly FishingAttempt _attempt = new();

    public void Dispose() => _attempt.Dispose();

    [Fact]
    public void The_pull_effect_stays_on_the_water_in_front_of_the_fish_however_high_the_fish_is()
    {
        _attempt.Send(UIMessageNames.Cast);
        _attempt.Supply(_attempt.Catch());
        _attempt.RunUntil("FishingStateReel", 8f);
        var fish = _attempt.Machine.SpawnedFish!.Transform;
        // The fish is put well above the water before the state is entered, so an effect that
        // copied its height would be wrong from the first frame.
        fish.Position = new Vector3(1f, 2.5f, -8f);

        _attempt.Scene.InFrame(() => _attempt.Machine.SetState(new FishingStatePullFish(_attempt.Machine)));
        var effect = Assert.Single(_attempt.Scene.Scene.RootObjects, root => root.Name.Contains("FX_Fish_Pulling")).Transform;
        for (int frame = 0; frame < 20; frame++)
        {
            // Lifts the fish by 0.1 a frame, from 2.5 to 4.4, so the height is checked while the
            // effect follows and not only where it was created.
            fish.Position = fish.Position with { Y = 2.5f + 0.1f * frame };
            _attempt.Scene.Step(FishingAttempt.Dt);

            Assert.Equal(0f, effect.Position.Y);
            Assert.True(effect.Position.Z > fish.Position.Z, "the effect is not on the camera's side of the fish");
        }
    }
}
