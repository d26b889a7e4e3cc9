using System.Numerics;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.UIKit;

/// <summary>The four visibility states of a <see cref="UIContainer"/>.</summary>
public enum VisibilityState
{
    Visible,
    Hidden,
    Showing,
    Hiding,
}

/// <summary>Holds the show and hide animations of the container on the same object.</summary>
public sealed class UIContainerAnimator : Behaviour
{
    private UIAnimationPreset _show = UIAnimationPreset.FadeOf(0.25f);
    private UIAnimationPreset _hide = UIAnimationPreset.FadeOf(0.25f);

    public UIAnimationPreset ShowAnimation
    {
        get => _show;
        set => _show = value ?? throw new ArgumentNullException(nameof(value));
    }

    public UIAnimationPreset HideAnimation
    {
        get => _hide;
        set => _hide = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>
/// An animated show/hide container. Its state is visible, hidden, showing or hiding; a show during a hide (or a
/// hide during a show) turns the animation round from where it stands, a show while visible or showing and a hide
/// while hidden or hiding do nothing. <see cref="OnVisible"/> is raised when a show ends, <see cref="OnHidden"/>
/// when a hide ends; both are replaceable. A hidden container is drawn with alpha 0 and takes no pointer hits
/// (through the <see cref="CanvasGroup"/> it keeps on its object). The animations come from a
/// <see cref="UIContainerAnimator"/> on the same object, or a 0.25 s fade without one.
/// </summary>
public class UIContainer : Behaviour
{
    private static readonly UIAnimationPreset DefaultAnimation = UIAnimationPreset.FadeOf(0.25f);

    private VisibilityState _state = VisibilityState.Visible;
    private Vector2 _restPosition;
    private Vector3 _restScale = Vector3.One;
    private Pose _from;
    private Pose _to;
    private float _elapsed;
    private float _delay;
    private float _duration;
    private Ease _ease;
    private bool _moves;
    private bool _scales;
    private bool _initialized;

    private VisibilityState _startVisibility = VisibilityState.Visible;
    private bool _requested;

    /// <summary>The state the container takes when it comes to life (set before any show or hide request).</summary>
    public VisibilityState StartVisibility
    {
        get => _startVisibility;
        set
        {
            _startVisibility = value;
            if (_initialized && !_requested)
            {
                _initialized = false;
                EnsureInitialized();
            }
        }
    }

    public VisibilityState VisibilityState
    {
        get
        {
            EnsureInitialized();
            return _state;
        }
    }

    /// <summary>Visible or showing.</summary>
    public bool IsVisible => VisibilityState is VisibilityState.Visible or VisibilityState.Showing;

    /// <summary>Raised when the container has become visible; assign to replace it.</summary>
    public UIEvent OnVisible { get; set; } = new();

    /// <summary>Raised when the container has become hidden; assign to replace it.</summary>
    public UIEvent OnHidden { get; set; } = new();

    public CanvasGroup CanvasGroup => GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public UIAnimationPreset ShowAnimation =>
        GameObject.GetComponent<UIContainerAnimator>()?.ShowAnimation ?? DefaultAnimation;

    public UIAnimationPreset HideAnimation =>
        GameObject.GetComponent<UIContainerAnimator>()?.HideAnimation ?? DefaultAnimation;

    protected internal override void Awake() => EnsureInitialized();

    /// <summary>Starts the show animation (nothing when visible or showing).</summary>
    public void Show()
    {
        EnsureInitialized();
        _requested = true;
        if (_state is VisibilityState.Visible or VisibilityState.Showing)
        {
            return;
        }
        var preset = ShowAnimation;
        if (_state == VisibilityState.Hidden)
        {
            CaptureRest();
        }
        var from = _state == VisibilityState.Hiding ? CurrentPose() : HiddenPose(preset, startAlpha: 1f);
        _state = VisibilityState.Showing;
        SetInteractive(true);
        Begin(preset, from, RestPose);
    }

    /// <summary>Starts the hide animation (nothing when hidden or hiding).</summary>
    public void Hide()
    {
        EnsureInitialized();
        _requested = true;
        if (_state is VisibilityState.Hidden or VisibilityState.Hiding)
        {
            return;
        }
        var preset = HideAnimation;
        if (_state == VisibilityState.Visible)
        {
            CaptureRest();
        }
        var from = CurrentPose();
        _state = VisibilityState.Hiding;
        SetInteractive(false);
        Begin(preset, from, HiddenPose(preset, startAlpha: from.Alpha));
    }

    /// <summary>Becomes visible at once and raises <see cref="OnVisible"/> (nothing when already visible).</summary>
    public void InstantShow()
    {
        EnsureInitialized();
        _requested = true;
        if (_state == VisibilityState.Visible)
        {
            return;
        }
        FinishShow();
    }

    /// <summary>Becomes hidden at once and raises <see cref="OnHidden"/> (nothing when already hidden).</summary>
    public void InstantHide()
    {
        EnsureInitialized();
        _requested = true;
        if (_state == VisibilityState.Hidden)
        {
            return;
        }
        FinishHide();
    }

    protected internal override void Update()
    {
        if (_state is not (VisibilityState.Showing or VisibilityState.Hiding))
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f)
            {
                return;
            }
            dt = -_delay;
            _delay = 0f;
        }
        _elapsed += dt;
        float t = _duration <= 0f ? 1f : Math.Min(1f, _elapsed / _duration);
        Apply(Pose.Lerp(_from, _to, Easing.Evaluate(_ease, t)));
        if (t >= 1f)
        {
            if (_state == VisibilityState.Showing)
            {
                FinishShow();
            }
            else
            {
                FinishHide();
            }
        }
    }

    private void EnsureInitialized()
    {
        if (_initialized)
        {
            return;
        }
        _initialized = true;
        CaptureRest();
        if (_startVisibility is VisibilityState.Hidden or VisibilityState.Hiding)
        {
            _state = VisibilityState.Hidden;
            SetInteractive(false);
            CanvasGroup.Alpha = 0f;
        }
        else
        {
            _state = VisibilityState.Visible;
            SetInteractive(true);
            CanvasGroup.Alpha = 1f;
        }
    }

    private void CaptureRest()
    {
        var rect = GameObject.GetRectTransform();
        _restPosition = rect.AnchoredPosition;
        _restScale = rect.LocalScale;
    }

    private void Begin(UIAnimationPreset preset, Pose from, Pose to)
    {
        _from = from;
        _to = to;
        _elapsed = 0f;
        _delay = preset.StartDelay;
        _duration = preset.Duration;
        _ease = preset.Ease;
        _moves = preset.Slide || from.Offset != Vector2.Zero;
        _scales = preset.Scale || from.Scale != Vector3.One;
        Apply(from);
    }

    private void FinishShow()
    {
        _state = VisibilityState.Visible;
        SetInteractive(true);
        Apply(RestPose);
        _moves = _scales = false;
        OnVisible.Invoke();
    }

    private void FinishHide()
    {
        _state = VisibilityState.Hidden;
        SetInteractive(false);
        // Hidden means not drawn: the container goes back to its rest place, transparent.
        Apply(RestPose with { Alpha = 0f });
        _moves = _scales = false;
        OnHidden.Invoke();
    }

    private void SetInteractive(bool interactive)
    {
        var group = CanvasGroup;
        group.Interactable = interactive;
        group.BlocksRaycasts = interactive;
    }

    private static Pose RestPose => new(1f, Vector2.Zero, Vector3.One);

    private Pose HiddenPose(UIAnimationPreset preset, float startAlpha) =>
        new(preset.Fade ? preset.FadeAlpha : startAlpha,
            preset.HiddenOffset(GameObject.GetRectTransform().Size),
            preset.Scale ? preset.HiddenScale : Vector3.One);

    private Pose CurrentPose()
    {
        var rect = GameObject.GetRectTransform();
        var scale = rect.LocalScale;
        return new Pose(CanvasGroup.Alpha, rect.AnchoredPosition - _restPosition,
            new Vector3(Ratio(scale.X, _restScale.X), Ratio(scale.Y, _restScale.Y), Ratio(scale.Z, _restScale.Z)));
    }

    private static float Ratio(float value, float rest) => MathF.Abs(rest) < 1e-6f ? 1f : value / rest;

    private void Apply(Pose pose)
    {
        CanvasGroup.Alpha = pose.Alpha;
        var rect = GameObject.GetRectTransform();
        if (_moves)
        {
            var position = _restPosition + pose.Offset;
            if (rect.AnchoredPosition != position)
            {
                rect.AnchoredPosition = position;
            }
        }
        if (_scales)
        {
            var scale = _restScale * pose.Scale;
            if (rect.LocalScale != scale)
            {
                rect.LocalScale = scale;
            }
        }
    }

    private readonly record struct Pose(float Alpha, Vector2 Offset, Vector3 Scale)
    {
        public static Pose Lerp(Pose a, Pose b, float t) =>
            new(a.Alpha + (b.Alpha - a.Alpha) * t, a.Offset + (b.Offset - a.Offset) * t, a.Scale + (b.Scale - a.Scale) * t);
    }
}
