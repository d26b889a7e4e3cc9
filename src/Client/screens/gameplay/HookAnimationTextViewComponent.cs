using System.Numerics;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;

namespace UI.MVVM.HomeScreen.ViewComponents;

/// <summary>The big-hook and lucky-hook banner: its text, a burst of sparks scaled to the hook, played by its animator and hidden by it.</summary>
public class HookAnimationTextViewComponent : ViewComponent, IHookAnimationTextViewComponent
{
    public const string AnimationState = "BigHook";

    [Authored]
    internal TextLabel? _text;

    [Authored]
    internal UIParticleSystem? _particles;

    [Authored]
    internal RectTransform? _uiParticleRect;

    [Authored]
    internal Animator? _animator;

    private readonly int _animation = Animator.StringToHash(AnimationState);
    private string? _currentAudioClipName;

    protected override void Initialize()
    {
    }

    public void Setup(string localizationKey, string audioClipName, int textFontSize, int scaleParticleFactor)
    {
        _text.SetLocalizationKey(localizationKey);
        _text!.FontSize = textFontSize;
        _currentAudioClipName = audioClipName;
        _uiParticleRect!.LocalScale = new Vector3(scaleParticleFactor);
    }

    protected override void ShowComponent()
    {
        _animator!.Enabled = true;
        _animator.Play(_animation, 0, 0f);
    }

    /// <summary>Animation event: the sound and the sparks.</summary>
    public void PlayParticles()
    {
        if (_currentAudioClipName != null)
        {
            AudioManager.Play(_currentAudioClipName);
        }
        _particles!.GameObject.SetActive(true);
        _particles.Play();
    }

    /// <summary>Animation event at the end of the banner's animation.</summary>
    public void HideAnimation()
    {
        InstantHide();
        _particles!.Stop();
        _particles.GameObject.SetActive(false);
        _animator!.Enabled = false;
    }
}
