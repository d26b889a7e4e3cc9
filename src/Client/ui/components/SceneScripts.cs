using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Physics;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// Birds over the scenery: after a first wait the effect plays, stops and pauses, for ever, each time for a
/// random span between its bounds; a span that comes out at 0 or below counts as 0.1 seconds.
/// </summary>
public sealed class Bird_particle : Behaviour
{
    private const float ShortestWait = 0.1f;

    internal ParticleSystem? particleSysRef;
    internal float timeUntilFirstStart_Min;
    internal float timeUntilFirstStart_Max;
    internal float timeSpawned_Min;
    internal float timeSpawned_Max;
    internal float timePaused_Min;
    internal float timePaused_Max;

    protected override void Start()
    {
        if (particleSysRef != null)
        {
            StartRoutine(RunParticleEffectLoop(GetRandomRange(timeUntilFirstStart_Min, timeUntilFirstStart_Max)));
        }
    }

    /// <summary>A random span between the bounds; 0.1 seconds when it comes out at 0 or below.</summary>
    public float GetRandomRange(float min, float max)
    {
        float value = Runtime.Random.Range(min, max);
        return value <= 0f ? ShortestWait : value;
    }

    /// <summary>Waits <paramref name="delayTime"/>, then plays, stops and pauses the effect for ever.</summary>
    public IEnumerator RunParticleEffectLoop(float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        while (particleSysRef != null && !particleSysRef.IsDestroyed)
        {
            particleSysRef.Play();
            yield return new WaitForSeconds(GetRandomRange(timeSpawned_Min, timeSpawned_Max));
            particleSysRef.Stop();
            yield return new WaitForSeconds(GetRandomRange(timePaused_Min, timePaused_Max));
        }
    }

    /// <summary>At the end of the frame, starts the cycle with the delay <paramref name="pauseTime"/>.</summary>
    public IEnumerator RunParticleEffectPause(float pauseTime)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return RunParticleEffectLoop(pauseTime);
    }
}

/// <summary>
/// The fish model of the upgrade screen that the player turns with a finger: a press on its collider starts
/// following the horizontal movement, a release stops it. The turn is about a pivot under the screen's centre.
/// </summary>
public sealed class FishRotateUpgradeScreen : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private const float _rotateSpeed = 25f;
    private const float _maxRotateSpeed = 1000f;

    internal Vector3 _currentEuler;
    internal Transform? _pivotToRotate;
    internal bool _setPositionOfPivot;
    internal bool _checkForDrag;
    internal Vector2 _touchStartPosition;

    [Authored(Optional = true)]
    internal Animator? _animator;

    [Authored(Optional = true)]
    internal Collider? _collider;

    /// <summary>The pivot the fish turns about; none before the start.</summary>
    public Transform? Pivot => _pivotToRotate;

    /// <summary>Whether the fish follows the finger.</summary>
    public bool IsFollowingDrag => _checkForDrag;

    protected override void Start()
    {
        _collider ??= GameObject.GetComponent<Collider>();
        if (_collider != null)
        {
            _collider.Enabled = true;
        }
        _pivotToRotate = new GameObject("FishPivot").Transform;
        (GameObject.Scene ?? Runtime.Scenes.ActiveScene)?.Add(_pivotToRotate.GameObject);
        _animator ??= GameObject.GetComponent<Animator>();
        TriggerIfKnown("Idle");
        Transform.LocalRotation = Quaternion.Identity;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_setPositionOfPivot)
        {
            SetPivotPosition();
        }
        _currentEuler = Transform.LocalEulerAngles;
        _touchStartPosition = eventData.Position;
        _checkForDrag = true;
    }

    public void OnPointerUp(PointerEventData eventData) => _checkForDrag = false;

    /// <summary>Places the pivot under the screen's centre at the fish's height and depth and hangs the fish on it.</summary>
    public void SetPivotPosition()
    {
        if (_pivotToRotate == null)
        {
            return;
        }
        _setPositionOfPivot = true;
        var camera = Runtime.Graphics.MainCamera;
        var centre = camera?.ScreenToWorldPoint(new Vector3(Runtime.Screen.Width / 2, Runtime.Screen.Height / 2, 0f)) ?? Vector3.Zero;
        var own = Transform.Position;
        _pivotToRotate.Position = new Vector3(centre.X, own.Y, own.Z);
        Transform.SetParent(_pivotToRotate, worldPositionStays: true);
    }

    /// <summary>Turns the pivot with this frame's horizontal finger movement, at 25 to 1000 degrees a second.</summary>
    public void RotateFish()
    {
        if (_pivotToRotate == null)
        {
            return;
        }
        float speed = SpeedFor(Runtime.Input.PointerDelta.X);
        if (speed != 0f)
        {
            _pivotToRotate.Rotation = EngineMath.AngleAxis(speed * Runtime.Time.DeltaTime, new Vector3(0f, -1f, 0f)) * _pivotToRotate.Rotation;
        }
    }

    /// <summary>The turning speed in degrees a second for a horizontal movement in pixels within one frame.</summary>
    public static float SpeedFor(float horizontalMovement)
    {
        float speed = _rotateSpeed * horizontalMovement;
        return speed switch
        {
            > 0f => Math.Clamp(speed, _rotateSpeed, _maxRotateSpeed),
            < 0f => Math.Clamp(speed, -_maxRotateSpeed, -_rotateSpeed),
            _ => 0f,
        };
    }

    /// <summary>One of the three idle animations at random, from a straight pose.</summary>
    public void PlayRandomAnimation()
    {
        if (_animator != null && _animator.HasParameter("IdleIndex"))
        {
            _animator.SetInteger("IdleIndex", Runtime.Random.Range(0, 3));
        }
        TriggerIfKnown("GoIdle");
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (_checkForDrag && Runtime.Input.TouchCount > 0)
        {
            RotateFish();
        }
    }

    protected override void OnDestroy()
    {
        if (_pivotToRotate != null && !_pivotToRotate.GameObject.IsDestroyed)
        {
            _pivotToRotate.GameObject.Destroy();
        }
    }

    private void TriggerIfKnown(string trigger)
    {
        if (_animator != null && _animator.HasParameter(trigger))
        {
            _animator.SetTrigger(trigger);
        }
    }
}

/// <summary>
/// Switches every image of its object and the children between the greyscale look and the look each had
/// at the start. Before the start a change is only remembered.
/// </summary>
public sealed class GreyscaleUIController : Behaviour
{
    internal bool isGreyscale;
    internal string greyscaleMaterial = UIMaterials.Greyscale;

    private readonly List<Image> childImages = [];
    private readonly List<string?> originalMaterials = [];
    private bool _started;

    public bool IsGreyscale
    {
        get => isGreyscale;
        set => SetGreyscale(value);
    }

    protected override void Start()
    {
        foreach (var image in GameObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            childImages.Add(image);
            originalMaterials.Add(image.Material);
        }
        _started = true;
        Apply();
    }

    public void SetGreyscale(bool greyscale)
    {
        isGreyscale = greyscale;
        if (_started)
        {
            Apply();
        }
    }

    public void ToggleGreyscale() => SetGreyscale(!isGreyscale);

    private void Apply()
    {
        for (int i = 0; i < childImages.Count; i++)
        {
            var image = childImages[i];
            if (!image.IsDestroyed)
            {
                image.Material = isGreyscale ? greyscaleMaterial : originalMaterials[i];
            }
        }
    }
}

/// <summary>Runs every animator command on each animator of its list, in order; every reading comes from the first.</summary>
public sealed class AnimatorSynchroniser : Behaviour
{
    internal Animator[] animators = [];

    public void SetBool(string name, bool value) => ForEach(animator => animator.SetBool(name, value));

    public void SetFloat(string name, float value) => ForEach(animator => animator.SetFloat(name, value));

    public void SetInteger(string name, int value) => ForEach(animator => animator.SetInteger(name, value));

    public void SetTrigger(string name) => ForEach(animator => animator.SetTrigger(name));

    public void ResetTrigger(string name) => ForEach(animator => animator.ResetTrigger(name));

    /// <summary>Plays the state on the first layer that has it, from its start.</summary>
    public void Play(string stateName) => Play(stateName, -1, float.NegativeInfinity);

    /// <summary>Plays the state; layer −1 is the first layer that has it, a time of negative infinity the state's start.</summary>
    public void Play(string stateName, int layer, float normalizedTime = float.NegativeInfinity) => ForEach(animator =>
    {
        int target = layer;
        if (target < 0)
        {
            target = Enumerable.Range(0, animator.LayerCount).FirstOrDefault(index => animator.HasState(index, stateName));
        }
        animator.Play(stateName, target, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
    });

    public float Speed
    {
        get => First.Speed;
        set => ForEach(animator => animator.Speed = value);
    }

    public bool GetBool(string name) => First.GetBool(name);

    public float GetFloat(string name) => First.GetFloat(name);

    public int GetInteger(string name) => First.GetInteger(name);

    public bool IsInTransition(int layer) => First.IsInTransition(layer);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => First.GetCurrentAnimatorStateInfo(layer);

    private Animator First => animators.Length > 0
        ? animators[0]
        : throw new InvalidOperationException($"{nameof(AnimatorSynchroniser)} on \"{Name}\" has no animators.");

    private void ForEach(Action<Animator> call)
    {
        foreach (var animator in animators)
        {
            call(animator);
        }
    }
}

/// <summary>The game's culture: every number, date and parse of the client is culture-independent.</summary>
public static class FixCultureRuntime
{
    /// <summary>Sets the invariant culture for the current thread and as the default of new threads; the program's first step.</summary>
    public static void FixCulture() => Tidecall.Engine.Device.Application.UseInvariantCulture();
}

/// <summary>An image whose picture and greyscale look the screens set.</summary>
public sealed class BackgroundImage : Behaviour
{
    [Authored]
    internal Image? _image;

    internal string _grayscaleMaterial = UIMaterials.Greyscale;

    public void SetSprite(Sprite? sprite)
    {
        if (_image != null)
        {
            _image.Sprite = sprite;
        }
    }

    /// <summary>The greyscale look, or the plain look without any material.</summary>
    public void SetGrayscale(bool isGrayscale)
    {
        if (_image != null)
        {
            _image.Material = isGrayscale ? _grayscaleMaterial : null;
        }
    }
}

/// <summary>A label with a plain text or a translation whose placeholders are filled, again after each language change.</summary>
public sealed class LabelContainer : Behaviour
{
    [Authored]
    internal TextLabel? _label;

    public void SetText(string text)
    {
        if (_label != null)
        {
            _label.Text = text;
        }
    }

    /// <summary>The key's translation with each placeholder replaced by its value, pair after pair in the map's order.</summary>
    public void SetLocalizationKey(string key, IReadOnlyDictionary<string, string>? replacements = null)
    {
        _label.SetLocalizationKey(key);
        if (replacements is { Count: > 0 })
        {
            var pairs = replacements.ToArray();
            _label.ReplacePlaceholderValues(text =>
            {
                foreach (var (placeholder, value) in pairs)
                {
                    text = text.Replace(placeholder, value, StringComparison.Ordinal);
                }
                return text;
            });
        }
    }
}

/// <summary>Marks a clickable area of a guided step: its button, and the arrow that shows while the step is on.</summary>
public sealed class SetMaskForClickableArea : Behaviour
{
    [Authored]
    internal GameObject? _button;

    [Authored]
    internal GameObject? _arrow;

    public GameObject? Button => _button;

    public GameObject? Arrow => _arrow;
}

/// <summary>The bottle that fills with its slider: the material's "_GrowUp" runs from bottom to top.</summary>
public sealed class BottleController : Behaviour
{
    public const string GrowUpProperty = "_GrowUp";

    [Authored]
    internal Image? mImage;

    [Authored]
    internal Slider? mSlider;

    /// <summary>Bottom (x) and top (y) of the fill.</summary>
    internal Vector2 BottomAndTopPos = new(0f, 1f);

    private Material? mMat;

    /// <summary>The fill material, taken from the image at the start.</summary>
    public Material? FillMaterial => mMat;

    protected override void Start()
    {
        mMat = new Material("UI/Bottle", mImage?.Material ?? "BottleFill");
        mSlider?.OnValueChanged.AddListener(OnSliderChanged);
    }

    protected override void OnDestroy() => mSlider?.OnValueChanged.RemoveListener(OnSliderChanged);

    private void OnSliderChanged(float value) =>
        mMat?.SetFloat(GrowUpProperty, BottomAndTopPos.X + (BottomAndTopPos.Y - BottomAndTopPos.X) * Math.Clamp(value, 0f, 1f));
}

/// <summary>Grows and shrinks arrays in place, for authored lists.</summary>
public static class ArrayHelper
{
    /// <summary>Appends the element (a missing array becomes a one-element array) and returns it.</summary>
    public static T AddArrayElement<T>(ref T[]? array, T elToAdd)
    {
        var grown = new T[(array?.Length ?? 0) + 1];
        array?.CopyTo(grown, 0);
        grown[^1] = elToAdd;
        array = grown;
        return elToAdd;
    }

    /// <summary>Appends a newly constructed element and returns it.</summary>
    public static T AddArrayElement<T>(ref T[]? array) where T : new() => AddArrayElement(ref array, new T());

    /// <summary>Removes the element at <paramref name="index"/>, order kept; a bad index is logged and changes nothing.</summary>
    public static void DeleteArrayElement<T>(ref T[] array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (index < 0 || index >= array.Length)
        {
            EngineRuntime.Current?.Log.Warning("invalid index in DeleteArrayElement: " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var shrunk = new T[array.Length - 1];
        Array.Copy(array, 0, shrunk, 0, index);
        Array.Copy(array, index + 1, shrunk, index, array.Length - index - 1);
        array = shrunk;
    }
}
