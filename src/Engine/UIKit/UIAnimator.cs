using System.Numerics;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.UIKit;

/// <summary>One channel of a <see cref="UIAnimator"/>: from a start offset to an end offset of the rest value.</summary>
public sealed class UIAnimationChannel
{
    public bool Enabled { get; set; }

    public Vector3 StartOffset { get; set; }

    public Vector3 EndOffset { get; set; }

    public float Duration { get; set; } = 0.3f;

    public float StartDelay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    internal float TotalTime => Enabled ? StartDelay + Duration : 0f;

    internal Vector3 Evaluate(float time)
    {
        float t = Duration <= 0f ? (time >= StartDelay ? 1f : 0f) : Math.Clamp((time - StartDelay) / Duration, 0f, 1f);
        return Vector3.Lerp(StartOffset, EndOffset, Easing.Evaluate(Ease, t));
    }
}

/// <summary>
/// A UI kit animation of its object: move (anchored position), rotate (Euler degrees), scale, fade (canvas group
/// alpha, the x of the offsets) and tint (the red, green and blue of the object's graphic, kept within 0 to 1)
/// channels, each from its start offset to its end offset of the rest values taken when the animator first plays. It can loop (restarting each time) and raises <see cref="OnFinished"/> at each
/// end of a non-looping play.
/// </summary>
public sealed class UIAnimator : Behaviour
{
    private bool _restCaptured;
    private Vector2 _restPosition;
    private Vector3 _restEuler;
    private Vector3 _restScale;
    private float _restAlpha = 1f;
    private Color _restColor = Color.White;
    private float _time;

    public UIAnimationChannel Move { get; } = new();

    public UIAnimationChannel Rotate { get; } = new();

    public UIAnimationChannel Scale { get; } = new();

    public UIAnimationChannel Fade { get; } = new();

    /// <summary>Colour pops: offsets to the red, green and blue of the object's graphic; its alpha is left alone.</summary>
    public UIAnimationChannel Tint { get; } = new();

    /// <summary>When set the animation restarts at its end and never finishes.</summary>
    public bool Loop { get; set; }

    public bool PlayOnStart { get; set; }

    public bool IsPlaying { get; private set; }

    public UIEvent OnFinished { get; } = new();

    /// <summary>Raised each time a play starts, before the first pose is applied.</summary>
    public UIEvent OnStarted { get; } = new();

    /// <summary>Seconds of one play: the latest end over the enabled channels.</summary>
    public float Duration =>
        MathF.Max(MathF.Max(MathF.Max(Move.TotalTime, Rotate.TotalTime), MathF.Max(Scale.TotalTime, Fade.TotalTime)), Tint.TotalTime);

    /// <summary>Plays forward from the start.</summary>
    public void Play()
    {
        CaptureRest();
        _time = 0f;
        IsPlaying = true;
        OnStarted.Invoke();
        Apply();
    }

    /// <summary>Stops where it stands.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops and shows the first pose of a play.</summary>
    public void SetToStart() => PoseAt(0f);

    /// <summary>Stops and shows the last pose of a play.</summary>
    public void SetToEnd() => PoseAt(Duration);

    private void PoseAt(float time)
    {
        CaptureRest();
        IsPlaying = false;
        _time = time;
        Apply();
    }

    /// <summary>Stops and puts the object back to its rest values.</summary>
    public void ResetToRest()
    {
        IsPlaying = false;
        if (!_restCaptured)
        {
            return;
        }
        var rect = GameObject.GetRectTransform();
        rect.AnchoredPosition = _restPosition;
        rect.LocalEulerAngles = _restEuler;
        rect.LocalScale = _restScale;
        if (GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = _restAlpha;
        }
        if (Tint.Enabled && GameObject.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = graphic.Color with { R = _restColor.R, G = _restColor.G, B = _restColor.B };
        }
    }

    protected internal override void Start()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }
        _time += Time.UnscaledDeltaTime;
        float duration = Duration;
        if (_time >= duration)
        {
            if (Loop && duration > 0f)
            {
                _time %= duration;
            }
            else
            {
                _time = duration;
                Apply();
                IsPlaying = false;
                OnFinished.Invoke();
                return;
            }
        }
        Apply();
    }

    private void CaptureRest()
    {
        if (_restCaptured)
        {
            return;
        }
        _restCaptured = true;
        var rect = GameObject.GetRectTransform();
        _restPosition = rect.AnchoredPosition;
        _restEuler = rect.LocalEulerAngles;
        _restScale = rect.LocalScale;
        _restAlpha = GameObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
        _restColor = GameObject.GetComponent<Graphic>()?.Color ?? Color.White;
    }

    private void Apply()
    {
        var rect = GameObject.GetRectTransform();
        if (Move.Enabled)
        {
            var offset = Move.Evaluate(_time);
            rect.AnchoredPosition = _restPosition + new Vector2(offset.X, offset.Y);
        }
        if (Rotate.Enabled)
        {
            rect.LocalEulerAngles = _restEuler + Rotate.Evaluate(_time);
        }
        if (Scale.Enabled)
        {
            rect.LocalScale = _restScale + Scale.Evaluate(_time);
        }
        if (Fade.Enabled)
        {
            var group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
            group.Alpha = _restAlpha + Fade.Evaluate(_time).X;
        }
        if (Tint.Enabled && GameObject.GetComponent<Graphic>() is { } graphic)
        {
            var offset = Tint.Evaluate(_time);
            graphic.Color = graphic.Color with
            {
                R = Math.Clamp(_restColor.R + offset.X, 0f, 1f),
                G = Math.Clamp(_restColor.G + offset.Y, 0f, 1f),
                B = Math.Clamp(_restColor.B + offset.Z, 0f, 1f),
            };
        }
    }
}
