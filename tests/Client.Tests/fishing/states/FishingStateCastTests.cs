/*
 * Checks that a cast whose rod animation never starts is abandoned after a time-out, in both game
 * modes, and that the machine is left fit for another cast.
 */
using Fishing.States;
using InGameMessages;
using Tidecall.Client.Tests.Fishing.Machine;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Tests.Fishing.States;

public sealed class FishingStateCastTests : IDisposable
{
    private FishingAttempt _attempt = null!;

    public void Dispose() => _attempt.Dispose();

    [Theory]
    [InlineData(GameMode.Casual, "FishingStateIdle", "FishingStateReelToHook")]
    [InlineData(GameMode.Ranked, "FishingStateIdleRanked", "FishingStateReelToHookRanked")]
    public void A_rod_that_never_plays_its_cast_is_given_up_on_and_the_next_cast_plays(GameMode mode, string idle, string bite)
    {
        // Built here and not in a field initialiser because the mode comes from the test case;
        // Dispose relies on this having run.
        _attempt = new FishingAttempt(mode);
        _attempt.Send(UIMessageNames.Cast);
        _attempt.Supply(_attempt.Catch());
        // Taken before the time-out, because giving up destroys the fish and the test needs the
        // reference to see that.
        var fish = _attempt.Machine.SpawnedFish!;
        // Stuck where the cast flag leads nowhere, as a rod left mid-attempt by a broken graph would be.
        var rod = _attempt.Parts.Rod.Animator!;
        rod.Play("CastIdle");

        // Stops at 4.9 s, still casting; the next 0.2 s reach 5.1 s and cross the limit.
        _attempt.Scene.StepSeconds(FishingStateCast.CastTimeOutSeconds - 0.1f);
        Assert.IsAssignableFrom<FishingStateCast>(_attempt.Machine.CurrentState);
        _attempt.Scene.StepSeconds(0.2f);

        Assert.Equal(idle, _attempt.State);
        Assert.Contains(_attempt.Logger.Lines, line => line.StartsWith("Warning [FishingStateCast] The rod did not play its cast within 5 s", StringComparison.Ordinal));
        Assert.Equal("PreCastIdle", rod.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(fish.IsDestroyed);
        Assert.Null(_attempt.Machine.CurrentCatch);

        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil(bite, 3f);
    }
}
