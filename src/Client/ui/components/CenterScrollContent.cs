using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// On the content of a horizontal scroll area: pads the row so that its first item sits in the middle of the
/// viewport, with the spacing widened on tablets. It lays the row out again whenever its own size changes.
/// </summary>
public sealed class CenterScrollContent : Behaviour
{
    private HorizontalLayoutGroup? layoutGroup;
    private RectTransform? scrollViewport;
    private RectTransform? content;
    private IDeviceInfoService? deviceInfo;

    /// <summary>How much of the padding becomes the spacing on a tablet.</summary>
    public float spacingMultiplier = 1f;

    private float baseSpacing;

    public void Construct(IDeviceInfoService deviceInfoService) => deviceInfo = deviceInfoService;

    protected override void Awake()
    {
        layoutGroup = GetComponent<HorizontalLayoutGroup>();
        baseSpacing = layoutGroup?.Spacing ?? 0f;
    }

    protected override void Start()
    {
        content = GameObject.GetRectTransform();
        scrollViewport = content.ParentRect;
        content.SizeChanged += OnContentSizeChanged;
        UpdateLayout();
    }

    protected override void OnDestroy()
    {
        if (content != null)
        {
            content.SizeChanged -= OnContentSizeChanged;
        }
    }

    /// <summary>Pads and spaces the row for the viewport's width and rebuilds its layout at once.</summary>
    public void UpdateLayout()
    {
        if (scrollViewport == null || layoutGroup == null || deviceInfo == null || content == null)
        {
            return;
        }
        int padding = CalculateCenteringPadding(scrollViewport.Width);
        layoutGroup.Padding.Left = padding;
        layoutGroup.Padding.Right = padding;
        layoutGroup.Spacing = deviceInfo.IsTablet() ? spacingMultiplier * padding : baseSpacing;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }

    /// <summary>Half of what the viewport leaves beside the first item (half the viewport with no items), rounded half to even.</summary>
    public int CalculateCenteringPadding(float viewportWidth)
    {
        var rect = content ?? GameObject.GetRectTransform();
        var first = rect.Children.OfType<RectTransform>().FirstOrDefault();
        float padding = first == null ? viewportWidth / 2f : (viewportWidth - first.Width) / 2f;
        return (int)MathF.Round(padding, MidpointRounding.ToEven);
    }

    private void OnContentSizeChanged(RectTransform _)
    {
        if (layoutGroup != null && scrollViewport != null)
        {
            UpdateLayout();
        }
    }
}
