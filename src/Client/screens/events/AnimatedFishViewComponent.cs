using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The decoration of the event screens that alternates two fish pictures.</summary>
public interface IAnimatedFishViewComponent
{
    /// <summary>Adds fish content keys to choose the pictures from; not awaited by callers.</summary>
    Task SetData(List<string> unlockedFishContentKeys);
}

/// <summary>
/// Two fish pictures that its animation swaps at chosen frames, each time for a fish drawn at random from its
/// keys and never the one shown last (with one key, that one again). Without keys it only runs and stops its
/// animator as it is shown and hidden.
/// </summary>
public class AnimatedFishViewComponent : ViewComponent, IAnimatedFishViewComponent
{
    [Authored]
    internal Animator? _animator;

    [Authored]
    internal Image? _fishOneImage;

    [Authored]
    internal Image? _fishTwoImage;

    internal SpriteSizes _spriteSize = SpriteSizes.M;

    internal bool _ignoreNativeSize = true;

    private readonly List<string> _fishContentKeys = [];
    private int _lastDisplayedIndex = -1;

    internal IReadOnlyList<string> FishContentKeys => _fishContentKeys;

    public async Task SetData(List<string> unlockedFishContentKeys)
    {
        ArgumentNullException.ThrowIfNull(unlockedFishContentKeys);
        _fishContentKeys.AddRange(unlockedFishContentKeys);
        if (_fishContentKeys.Count == 0)
        {
            // No fish to draw: the pictures stay hidden and only the animator follows the widget.
            return;
        }
        await LoadFirstImage();
        _fishOneImage?.GameObject.SetActive(true);
        await LoadSecondImage();
        _fishTwoImage?.GameObject.SetActive(true);
    }

    protected override void Initialize()
    {
        _fishOneImage?.GameObject.SetActive(false);
        _fishTwoImage?.GameObject.SetActive(false);
    }

    protected override void ShowComponent()
    {
        if (_animator != null)
        {
            _animator.Enabled = true;
        }
    }

    protected override void HideComponent()
    {
        if (_animator != null)
        {
            _animator.Enabled = false;
        }
        _fishContentKeys.Clear();
    }

    /// <summary>Called by the animation where the first fish leaves the picture.</summary>
    internal void SwapFirstFishSpriteAnimationEvent()
    {
        if (_fishContentKeys.Count > 0)
        {
            LoadFirstImage().Forget(GameObject.Runtime?.Log, "AnimatedFishViewComponent.LoadFirstImage");
        }
    }

    /// <summary>Called by the animation where the second fish leaves the picture.</summary>
    internal void SwapSecondFishSpriteAnimationEvent()
    {
        if (_fishContentKeys.Count > 0)
        {
            LoadSecondImage().Forget(GameObject.Runtime?.Log, "AnimatedFishViewComponent.LoadSecondImage");
        }
    }

    private Task LoadFirstImage() => LoadInto(_fishOneImage);

    private Task LoadSecondImage() => LoadInto(_fishTwoImage);

    private async Task LoadInto(Image? image)
    {
        // With nothing to draw from the picture stays as it is.
        if (_fishContentKeys.Count == 0 || image == null)
        {
            return;
        }
        var sprite = await SpriteLoader.LoadSizedSpriteAsync(_fishContentKeys[SetLastDisplayedIndex()], _spriteSize);
        image.Sprite = sprite;
        if (!_ignoreNativeSize)
        {
            image.SetNativeSize();
        }
    }

    /// <summary>A random index other than the last one shown; with a single key there is no other, so it is that one again.</summary>
    private int SetLastDisplayedIndex()
    {
        int index;
        if (_fishContentKeys.Count == 1)
        {
            index = 0;
        }
        else
        {
            do
            {
                index = Runtime.Random.Range(0, _fishContentKeys.Count);
            }
            while (index == _lastDisplayedIndex);
        }
        _lastDisplayedIndex = index;
        return index;
    }
}
