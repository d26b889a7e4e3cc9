using System.Globalization;
using System.Numerics;
using InGameMessages;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using Tidecall.Engine.UI.Text;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The fish's remaining distance with one decimal in metres or feet, following the fish on screen and growing as it rises.</summary>
public class FishDistanceViewComponent : ViewComponent, IFishDistanceViewComponent
{
    [Authored(Optional = true)]
    internal float _scaleOffset;

    [Authored(Optional = true)]
    internal RectTransform? _fishDistanceRect;

    [Authored(Optional = true)]
    internal float _fishDistanceOffset;

    [Authored]
    internal TextLabel? _fishDistanceAmountLabel;

    /// <summary>The bars the label never climbs onto: it stays below the lowest of them that is shown.</summary>
    [Authored(Optional = true)]
    internal List<RectTransform> _keepBelow = [];

    private bool _useImperialSystem;

    // A tenth of a metre or a foot each: 2,048 of them reach past 200 m or ft, further than a line is cast.
    private readonly RecentTexts _shownTexts = new(2048);

    protected override void Initialize()
    {
    }

    protected override void ShowComponent() => MessageManager.Instance.RegisterListener<FishDistanceChangeMessage>(OnFishDistanceChanged, 0);

    protected override void HideComponent() => MessageManager.Instance.UnregisterListener<FishDistanceChangeMessage>(OnFishDistanceChanged);

    public virtual void SetUseImperialSystem(bool value) => _useImperialSystem = value;

    private void OnFishDistanceChanged(FishDistanceChangeMessage message)
    {
        float distance = _useImperialSystem ? MeasurementUtility.ConvertMetersToFeet(message.NewHealth) : message.NewHealth;
        // Sent every frame while reeling, and the fish goes out and comes in again: the text is written into a buffer
        // and the string of a distance shown before is taken again, so the label finds the layout it made for it then.
        Span<char> text = stackalloc char[32];
        string unit = _useImperialSystem ? " ft" : " m";
        if (distance.TryFormat(text, out int written, "F1", CultureInfo.InvariantCulture) && unit.AsSpan().TryCopyTo(text[written..]))
        {
            var shown = text[..(written + unit.Length)];
            if (!shown.SequenceEqual(_fishDistanceAmountLabel!.Text))
            {
                _fishDistanceAmountLabel.Text = _shownTexts.Get(shown);
            }
        }
        else
        {
            _fishDistanceAmountLabel!.Text = distance.ToString("F1", CultureInfo.InvariantCulture) + unit;
        }
        if (_fishDistanceRect == null)
        {
            return;
        }
        float scale = message.CurrentViewPortPoint.Y + _scaleOffset;
        _fishDistanceRect.LocalScale = new Vector3(scale, scale, _fishDistanceRect.LocalScale.Z);
        var onScreen = message.CurrentPointOnScreen;
        _fishDistanceRect.Position = new Vector3(onScreen.X, onScreen.Y + _fishDistanceOffset, _fishDistanceRect.Position.Z);
        KeepBelowTheBars();
    }

    // A fish far out is near the horizon, where the bars stand: the label then sits just under them.
    private void KeepBelowTheBars()
    {
        float limit = float.PositiveInfinity;
        foreach (var bar in _keepBelow)
        {
            if (bar.GameObject.ActiveInHierarchy)
            {
                limit = Math.Min(limit, bar.WorldRect.YMin);
            }
        }
        float top = _fishDistanceRect!.WorldRect.YMax;
        if (top > limit)
        {
            var position = _fishDistanceRect.Position;
            _fishDistanceRect.Position = position with { Y = position.Y - (top - limit) };
        }
    }
}
