using Helpers.Audio;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;

namespace UI.MVVM.HomeScreen.ViewComponents;

/// <summary>
/// The slow-motion caption: one or two lines (split at the first line break) played by its animator at
/// normal speed while the scene runs in slow motion; it hides itself at the end of its animation.
/// </summary>
public class AnimatedTextViewComponent : ViewComponent, IAnimatedTextViewComponent
{
    public const string ShownState = "SlowMotionTextAnimation";
    public const string HiddenState = "SlowMotionTextAnimationHidden";

    // A time scale this small is a paused scene: dividing by it would make the caption race to its end.
    private const float _pausedTimeScale = 0.0001f;

    [Authored]
    internal TextLabel? _animationTextFirstLine;

    [Authored]
    internal TextLabel? _animationTextSecondLine;

    [Authored]
    internal Animator? _animator;

    [Authored]
    internal GameObject? _secondLine;

    private readonly string _animationName = ShownState;
    private readonly string _animationNameHidden = HiddenState;
    private string? _currentAudioClipName;
    private bool _hasText;
    private bool _keepingSpeed;

    /// <summary>Whether the per-frame speed keeper runs.</summary>
    public bool IsKeepingSpeed => _keepingSpeed;

    protected override void Initialize()
    {
    }

    public void Setup(string text, string audioClipName)
    {
        text ??= string.Empty;
        _hasText = text.Length > 0;
        int lineBreak = text.IndexOf('\n', StringComparison.Ordinal);
        if (lineBreak >= 0)
        {
            _secondLine!.SetActive(true);
            _animationTextFirstLine!.Text = text[..lineBreak];
            _animationTextSecondLine!.Text = text[(lineBreak + 1)..];
        }
        else
        {
            _secondLine!.SetActive(false);
            _animationTextFirstLine!.Text = text;
        }
        _currentAudioClipName = audioClipName;
        _animator!.Enabled = true;
        _animator.Play(_animationNameHidden, 0, 0f);
    }

    /// <summary>A caption without text is not shown.</summary>
    public override void Show()
    {
        if (_hasText)
        {
            base.Show();
        }
    }

    public override void InstantShow()
    {
        if (_hasText)
        {
            base.InstantShow();
        }
    }

    protected override void ShowComponent()
    {
        _animator!.Play(_animationName, 0, 0f);
        _keepingSpeed = true;
        if (_currentAudioClipName != null)
        {
            AudioManager.Play(_currentAudioClipName);
        }
    }

    /// <summary>Animation event at the end of the caption's animation.</summary>
    public void HideAnimation()
    {
        _animator!.Speed = 1f;
        _animator.Enabled = false;
        InstantHide();
        _keepingSpeed = false;
    }

    protected override void LateUpdate()
    {
        if (!_keepingSpeed || _animator is not { Enabled: true })
        {
            return;
        }
        float timeScale = Time.TimeScale;
        if (timeScale > _pausedTimeScale)
        {
            _animator.Speed = 1f / timeScale;
        }
    }
}
