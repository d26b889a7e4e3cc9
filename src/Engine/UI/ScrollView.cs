using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>What a <see cref="ScrollView"/> does at the ends of its content.</summary>
public enum ScrollMovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A content rectangle moved inside a viewport by dragging, horizontally, vertically or both. After a release
/// the content keeps its velocity and decelerates (the velocity is multiplied by <see cref="DecelerationRate"/>
/// each second) until it stops; an elastic view springs back past its edges. The normalized position is 0 at the
/// left/bottom end and 1 at the right/top end, and is not limited while the content is pulled past an end.
/// The drag handlers are virtual so that nested scroll areas can route drags. The mouse wheel moves the content by
/// <see cref="WheelStepPixels"/> screen pixels a step, up to the ends of the content.
/// </summary>
public class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Screen pixels the content moves for one step of the mouse wheel: about three lines of text.</summary>
    public const float WheelStepPixels = 120f;

    private RectTransform? _viewport;
    private Vector2 _velocity;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _previousPosition;
    private Rect _previousContentBounds;
    private Rect _previousViewBounds;
    private bool _dragging;
    private Vector2 _springVelocity;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? GameObject.GetRectTransform();
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of free movement.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content velocity in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>True between a begin drag and its end drag.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalized position whenever the content moved or changed size.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops the content where it is.</summary>
    public void StopMovement()
    {
        _velocity = Vector2.Zero;
        _springVelocity = Vector2.Zero;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => StopMovement();

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled)
        {
            return;
        }
        _pointerStartLocal = ToViewportLocal(eventData.Position);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
        StopMovement();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null || !IsActiveAndEnabled)
        {
            return;
        }
        var pointerDelta = ToViewportLocal(eventData.Position) - _pointerStartLocal;
        var position = _contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var viewSize = ViewBounds.Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, viewSize.X);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>
    /// Moves the content by the wheel's steps: the wheel turned away from the player shows what lies above (or to
    /// the left). A view that scrolls only sideways hands a plain vertical wheel to the scroll area it sits in, and
    /// takes it itself (down: to the right) when there is none. The content stops at its ends, whatever the
    /// movement type, and a wheel during a drag changes nothing.
    /// </summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled || _dragging)
        {
            return;
        }
        var steps = eventData.ScrollDelta;
        if (!Vertical && steps.X == 0f && steps.Y != 0f)
        {
            if (PointerEvents.ExecuteHierarchy(Transform.Parent?.GameObject, eventData, PointerEvents.Scroll) != null)
            {
                return;
            }
            steps = new Vector2(-steps.Y, 0f);
        }
        // The step is in screen pixels, so the content moves as far on the screen whatever the canvas's scale.
        var pointer = eventData.Position;
        var move = ToViewportLocal(pointer + steps * WheelStepPixels) - ToViewportLocal(pointer);
        var position = Content.AnchoredPosition + new Vector2(Horizontal ? -move.X : 0f, Vertical ? -move.Y : 0f);
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            var before = CalculateOffset(Vector2.Zero);
            var after = CalculateOffset(position - Content.AnchoredPosition);
            // Content already past an end (pulled there by a drag) is not pushed further out; the spring brings it back.
            position += new Vector2(before.X == 0f ? after.X : 0f, before.Y == 0f ? after.Y : 0f);
        }
        SetContentAnchoredPosition(position);
        RaiseIfChanged();
    }

    protected internal override void OnEnable()
    {
        _previousPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _previousContentBounds = ContentBounds;
        _previousViewBounds = ViewBounds;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float value = axis == 0 ? position.X : position.Y;
                float velocity = axis == 0 ? _velocity.X : _velocity.Y;
                float axisOffset = axis == 0 ? offset.X : offset.Y;
                if (MovementType == ScrollMovementType.Elastic && axisOffset != 0f)
                {
                    float spring = axis == 0 ? _springVelocity.X : _springVelocity.Y;
                    value = SmoothDamp(value, value + axisOffset, ref spring, Elasticity, dt);
                    if (MathF.Abs(spring) < 1f && MathF.Abs(axisOffset) < 0.5f)
                    {
                        value += axisOffset;
                        spring = 0f;
                    }
                    velocity = spring;
                    SetAxis(ref _springVelocity, axis, spring);
                }
                else if (Inertia)
                {
                    velocity *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(velocity) < 1f)
                    {
                        velocity = 0f;
                    }
                    value += velocity * dt;
                }
                else
                {
                    velocity = 0f;
                }
                SetAxis(ref _velocity, axis, velocity);
                SetAxis(ref position, axis, value);
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                Content.AnchoredPosition = position;
                position += CalculateOffset(Vector2.Zero);
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0f)
        {
            var measured = (Content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }
        RaiseIfChanged();
    }

    /// <summary>Raises <see cref="OnValueChanged"/> when the content or the view changed since the last call.</summary>
    protected void RaiseIfChanged()
    {
        if (Content == null)
        {
            return;
        }
        var contentBounds = ContentBounds;
        var viewBounds = ViewBounds;
        var position = Content.AnchoredPosition;
        if (position != _previousPosition || contentBounds != _previousContentBounds || viewBounds != _previousViewBounds)
        {
            _previousPosition = position;
            _previousContentBounds = contentBounds;
            _previousViewBounds = viewBounds;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>The viewport's rectangle in its own space.</summary>
    protected Rect ViewBounds => Viewport.Rect;

    /// <summary>The content's bounds in viewport space, grown to the view's size when smaller.</summary>
    protected Rect ContentBounds
    {
        get
        {
            if (Content == null)
            {
                return default;
            }
            Span<Vector3> corners = stackalloc Vector3[4];
            Content.GetWorldCorners(corners);
            var toViewport = Viewport.WorldToLocalMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in corners)
            {
                var local = Vector3.Transform(corner, toViewport);
                min = Vector2.Min(min, new Vector2(local.X, local.Y));
                max = Vector2.Max(max, new Vector2(local.X, local.Y));
            }
            var view = ViewBounds;
            var size = max - min;
            var pivot = Content.Pivot;
            if (size.X < view.Width)
            {
                float excess = view.Width - size.X;
                min.X -= excess * pivot.X;
                max.X += excess * (1f - pivot.X);
            }
            if (size.Y < view.Height)
            {
                float excess = view.Height - size.Y;
                min.Y -= excess * pivot.Y;
                max.Y += excess * (1f - pivot.Y);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    private float GetNormalizedPosition(int axis)
    {
        var content = ContentBounds;
        var view = ViewBounds;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float contentSize = axis == 0 ? content.Width : content.Height;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float hidden = contentSize - viewSize;
        if (hidden <= 0.0001f)
        {
            return viewMin > contentMin + 0.0001f ? 1f : 0f;
        }
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null)
        {
            return;
        }
        var content = ContentBounds;
        var view = ViewBounds;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = (axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float targetMin = viewMin - value * MathF.Max(0f, hidden);
        var position = Content.AnchoredPosition;
        SetAxis(ref position, axis, (axis == 0 ? position.X : position.Y) + targetMin - contentMin);
        if (position != Content.AnchoredPosition)
        {
            Content.AnchoredPosition = position;
            _velocity = SetAxisCopy(_velocity, axis, 0f);
        }
        RaiseIfChanged();
    }

    /// <summary>How far the content must move to sit inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content == null)
        {
            return Vector2.Zero;
        }
        var content = ContentBounds;
        var view = ViewBounds;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = content.XMin + delta.X;
            float max = content.XMax + delta.X;
            if (min > view.XMin)
            {
                offset.X = view.XMin - min;
            }
            else if (max < view.XMax)
            {
                offset.X = view.XMax - max;
            }
        }
        if (Vertical)
        {
            float min = content.YMin + delta.Y;
            float max = content.YMax + delta.Y;
            if (max < view.YMax)
            {
                offset.Y = view.YMax - max;
            }
            else if (min > view.YMin)
            {
                offset.Y = view.YMin - min;
            }
        }
        return offset;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null)
        {
            return;
        }
        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            Content.AnchoredPosition = position;
        }
    }

    private Vector2 ToViewportLocal(Vector2 uiPoint)
    {
        var local = Viewport.InverseTransformPoint(new Vector3(uiPoint, 0f));
        return new Vector2(local.X, local.Y);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f
        : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    private static void SetAxis(ref Vector2 vector, int axis, float value)
    {
        if (axis == 0)
        {
            vector.X = value;
        }
        else
        {
            vector.Y = value;
        }
    }

    private static Vector2 SetAxisCopy(Vector2 vector, int axis, float value)
    {
        SetAxis(ref vector, axis, value);
        return vector;
    }
}
