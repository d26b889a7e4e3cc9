using Helpers.Audio;
using Tidecall.Engine;

namespace Tidecall.Client.Fishing.Effects;

/// <summary>Plays the short reel sound when the rod model's animation calls for it.</summary>
public class RodReelSound : Behaviour
{
    /// <summary>Called by name from an animation event of the rod.</summary>
    public void PlayReeling() => AudioManager.Play(SoundEffect.ReelShort);
}
