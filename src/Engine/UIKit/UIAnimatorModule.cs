namespace Tidecall.Engine.UIKit;

/// <summary>
/// A set of UI kit animations of one widget, addressed by index (a star's earned and bonus pops, a glow): each can
/// be put to its start pose without playing, or played forward from it.
/// </summary>
public sealed class UIAnimatorModule : Behaviour
{
    private readonly List<UIAnimator> _animations = [];

    public IReadOnlyList<UIAnimator> Animations => _animations;

    public void Add(UIAnimator animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        _animations.Add(animation);
    }

    /// <summary>Puts animation <paramref name="index"/> to its start pose and holds it there.</summary>
    public void SetToStart(int index)
    {
        var animation = _animations[index];
        animation.Play();
        animation.Stop();
    }

    /// <summary>Plays animation <paramref name="index"/> forward from its start.</summary>
    public void PlayForward(int index) => _animations[index].Play();
}
