using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;
using TidecallClient.Data.Meta.VirtualItems;

namespace Tidecall.Client.Screens.Locations.Licences;

/// <summary>
/// One slot-machine reel: a cyclic column of equally spaced items that scrolls down, wrapping each item that
/// reaches the end line to the top, until the win item has wrapped <see cref="_numOfSpins"/> times; then the
/// win item runs <see cref="_offset"/> past the win position, comes back to it and the reel stops. The item
/// that lands there is the first item at the start of the spin, so the value given to entry 0 is the one that
/// wins. Positions are the items' anchored positions (y grows upwards).
/// </summary>
public class LicenseSlot<T> : Behaviour
{
    [Authored]
    internal List<RectTransform> _slotContent = [];

    internal List<RectTransform> _newSlotContent = [];
    internal float _dist;
    internal float _moveSpeed;

    [Authored]
    internal RectTransform? _winObj;

    [Authored]
    internal RectTransform? _endPos;

    [Authored]
    internal RectTransform? _winPos;

    internal int _currentSpinNumber;
    internal int _numOfSpins;
    internal bool _stoping;
    internal float _offset;
    internal bool _startSlot;
    internal Vector3 _stopPosition;
    internal Vector3 _lastPosOnStart;
    internal bool _finalStop;
    private const float _distance = 0.001f;

    /// <summary>Raised once per spin, after the reel has stopped and put its items in order from top to bottom.</summary>
    public event EventHandler SpinningCompleted = delegate { };

    /// <summary>Whether the reel is spinning.</summary>
    public bool IsSpinning => _startSlot;

    public void StartSlot() => _startSlot = true;

    /// <summary>Gives value i to item i; items beyond the values keep theirs.</summary>
    public void SetPerksData(List<T> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        for (int i = 0; i < values.Count; i++)
        {
            _slotContent[i].GetComponent<SlotInfo<T>>()!.SetData(values[i]);
        }
    }

    protected override void Start()
    {
        _stopPosition = StopTarget();
        _lastPosOnStart = ToVector3(_slotContent[^1].AnchoredPosition);
    }

    protected override void Update()
    {
        if (!_startSlot)
        {
            return;
        }
        MoveSlot();
        SpiningSlot();
    }

    private void MoveSlot()
    {
        var win = _winObj!;
        float step = _moveSpeed * Time.DeltaTime;
        if (!_stoping)
        {
            win.AnchoredPosition += new Vector2(0f, -1f) * step;
            return;
        }
        var target = new Vector2(_stopPosition.X, _stopPosition.Y);
        win.AnchoredPosition = MoveTowards(win.AnchoredPosition, target, step);
        float left = Vector2.Distance(win.AnchoredPosition, target);
        if (left <= _distance && !_finalStop)
        {
            _finalStop = true;
            _stopPosition = ToVector3(_winPos!.AnchoredPosition);
        }
        else if (left <= _distance)
        {
            ResetParameters();
        }
    }

    private void SpiningSlot()
    {
        if (!_startSlot)
        {
            return;
        }
        var first = _slotContent[0];
        if (first.AnchoredPosition.Y <= _endPos!.AnchoredPosition.Y)
        {
            var top = FindObjectOnTop(_slotContent);
            first.AnchoredPosition = new Vector2(top.X, top.Y + _dist);
            _currentSpinNumber++;
            if (_currentSpinNumber >= _numOfSpins)
            {
                _stoping = true;
            }
        }
        PlaceFollowers();
    }

    /// <summary>Every item after the win item, placed relative to it: above it in list order, or below it down to the end line.</summary>
    private void PlaceFollowers()
    {
        int n = _slotContent.Count;
        float sum = 0f;
        float yWin = _slotContent[0].AnchoredPosition.Y;
        float end = _endPos!.AnchoredPosition.Y;
        for (int i = 1; i < n; i++)
        {
            var item = _slotContent[i];
            float y = item.AnchoredPosition.Y;
            if (y > yWin || y <= end)
            {
                item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, yWin + _dist * (n - i));
            }
            else
            {
                sum += _dist;
                item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, yWin - sum);
            }
        }
    }

    private void SetSlotOnFinish() => PlaceFollowers();

    /// <summary>The position of the highest item; on equal heights the earlier one.</summary>
    private static Vector3 FindObjectOnTop(List<RectTransform> items)
    {
        var top = items[0];
        foreach (var item in items)
        {
            if (item.AnchoredPosition.Y > top.AnchoredPosition.Y)
            {
                top = item;
            }
        }
        return ToVector3(top.AnchoredPosition);
    }

    /// <summary>Orders the items from top to bottom; the first becomes the win item of the next spin.</summary>
    private void SetSlotList()
    {
        while (_slotContent.Count > 0)
        {
            var top = _slotContent[0];
            foreach (var item in _slotContent)
            {
                if (item.AnchoredPosition.Y > top.AnchoredPosition.Y)
                {
                    top = item;
                }
            }
            _slotContent.Remove(top);
            _newSlotContent.Add(top);
        }
        _slotContent.AddRange(_newSlotContent);
        _winObj = _slotContent[0];
        var last = _slotContent[^1];
        if (Vector2.DistanceSquared(last.AnchoredPosition, new Vector2(_lastPosOnStart.X, _lastPosOnStart.Y)) < 1e-10f)
        {
            last.AnchoredPosition = _slotContent[0].AnchoredPosition + new Vector2(0f, 1f) * _dist;
            _newSlotContent.Clear();
            SetSlotList();
        }
        _newSlotContent.Clear();
    }

    private void ResetParameters()
    {
        _winObj!.AnchoredPosition = new Vector2(_stopPosition.X, _stopPosition.Y);
        _startSlot = false;
        _finalStop = false;
        _stoping = false;
        _currentSpinNumber = 0;
        SetSlotOnFinish();
        SetSlotList();
        _stopPosition = StopTarget();
        SpinningCompleted(this, EventArgs.Empty);
    }

    private Vector3 StopTarget() => ToVector3(_winPos!.AnchoredPosition + _offset * new Vector2(0f, -1f));

    private static Vector3 ToVector3(Vector2 position) => new(position.X, position.Y, 0f);

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxStep)
    {
        var delta = target - current;
        float length = delta.Length();
        return length <= maxStep || length == 0f ? target : current + delta / length * maxStep;
    }
}

/// <summary>The fish reel of the draw-licence screen.</summary>
public class LicenseSlotPerkName : LicenseSlot<VirtualItemFish>
{
    /// <summary>Every item shows the fish.</summary>
    public void SetPerksData(VirtualItemFish fish) => SetPerksData(Enumerable.Repeat(fish, 6).ToList());
}

/// <summary>A number reel of the draw-licence screen (coins or points bonus).</summary>
public class LicenseSlotPerkStat : LicenseSlot<string>
{
}

/// <summary>What one reel item shows.</summary>
public abstract class SlotInfo<T> : Behaviour
{
    public abstract void SetData(T data);
}

/// <summary>A fish item: the fish's picture on its rarity's background.</summary>
public class SlotPerkNameInfo : SlotInfo<VirtualItemFish>
{
    [Authored]
    internal Image? _fishIcon;

    [Authored]
    internal Image? _fishBackgroundRarity;

    internal RarityColorData? _rarityColors;

    /// <summary>The fish the item shows last.</summary>
    internal VirtualItemFish? Shown { get; private set; }

    public override void SetData(VirtualItemFish data)
    {
        Shown = data;
        FillAsync(data).Forget(GameObject.Runtime?.Log, "SlotPerkNameInfo.FillAsync");
    }

    private async Task FillAsync(VirtualItemFish fish)
    {
        try
        {
            _fishIcon!.Sprite = await SpriteLoader.LoadSizedSpriteAsync(fish.ContentKey, SpriteSizes.L);
            if (_rarityColors?.GetBackgroundSpriteRarity(fish.Rarity) is { } background)
            {
                _fishBackgroundRarity!.Sprite = background;
            }
            else if (_rarityColors != null)
            {
                // Without a background picture for the rarity, the plain background takes the rarity's colour.
                _fishBackgroundRarity!.Color = _rarityColors.GetSingleColor(fish.Rarity);
            }
        }
        catch (Exception error)
        {
            Runtime.Log.Error($"[{nameof(SlotPerkNameInfo)}] The picture of \"{fish.ContentKey}\" could not be shown: {error.Message}");
        }
    }
}

/// <summary>A number item: "+ " and the value.</summary>
public class SlotStatInfo : SlotInfo<string>
{
    [Authored]
    internal TextLabel? _info;

    public override void SetData(string data) => _info!.Text = "+ " + data;
}
