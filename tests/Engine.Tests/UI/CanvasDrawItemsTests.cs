using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.UI;

/// <summary>
/// The one walk down a canvas that a renderer draws from gathers, for each graphic, the same group alpha and mask
/// clip that walking up from that graphic gives, and leaves out what is not drawn.
/// </summary>
public sealed class CanvasDrawItemsTests : IDisposable
{
    private readonly UITestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Each_graphic_carries_the_alpha_and_clip_of_the_groups_and_masks_above_it()
    {
        // root panel: group 0.5 and a mask; inside it a group 0.5, then one that ignores its parents at 0.8, a
        // nested mask, a disabled mask and a disabled group that count for nothing.
        var panel = _ui.Image("Panel", 100, 100, 400, 300);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.GameObject.AddComponent<RectMask>();
        var half = _ui.Image("Half", 50, 50, 300, 200, panel.Transform);
        half.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var ignoring = _ui.Image("Ignoring", 10, 10, 100, 100, half.Transform);
        var own = ignoring.GameObject.AddComponent<CanvasGroup>();
        own.Alpha = 0.8f;
        own.IgnoreParentGroups = true;
        var masked = _ui.Image("Masked", 20, 20, 500, 500, ignoring.Transform);
        ignoring.GameObject.AddComponent<RectMask>();
        var off = _ui.Image("Off", 0, 0, 50, 50, half.Transform);
        off.GameObject.AddComponent<RectMask>().Enabled = false;
        off.GameObject.AddComponent<CanvasGroup>().Enabled = false;
        var underOff = _ui.Image("UnderOff", 5, 5, 10, 10, off.Transform);
        masked.Color = new Color(1f, 1f, 1f, 0.5f);
        _ui.Host.Step();

        var items = new List<CanvasDrawItem>();
        _ui.Host.Runtime.GetSystem<CanvasSystem>()!.CollectDrawItems(items);

        Assert.Equal([panel, half, ignoring, masked, off, underOff], items.Select(item => (Image)item.Graphic));
        foreach (var item in items)
        {
            Assert.Equal(item.Graphic.GroupAlpha, item.GroupAlpha, 6);
            Assert.Equal(item.Graphic.ClipRect, item.Clip);
            Assert.Equal(item.Graphic.DrawColor, item.DrawColor);
        }
        Assert.Equal(0.5f * 0.8f, items[3].DrawColor.A, 6);
        Assert.Equal(new Rect(160, 160, 100, 100), items[3].Clip);
    }

    [Fact]
    public void Disabled_canvases_inactive_branches_and_disabled_graphics_are_left_out()
    {
        var shown = _ui.Image("Shown", 0, 0, 10, 10);
        var hiddenBranch = _ui.Image("HiddenBranch", 0, 0, 10, 10);
        _ui.Image("UnderHidden", 0, 0, 10, 10, hiddenBranch.Transform);
        hiddenBranch.GameObject.SetActive(false);
        var disabled = _ui.Image("Disabled", 0, 0, 10, 10);
        disabled.Enabled = false;
        var nested = _ui.Rect("Nested", 0, 0, 10, 10);
        nested.GameObject.AddComponent<Canvas>().Enabled = false;
        _ui.Image("UnderNested", 0, 0, 10, 10, nested);
        _ui.Host.Step();

        var items = new List<CanvasDrawItem> { new(disabled, 1f, null) };
        _ui.Host.Runtime.GetSystem<CanvasSystem>()!.CollectDrawItems(items);

        Assert.Equal([shown], items.Select(item => item.Graphic));
        Assert.All(items, item => Assert.True(item.Graphic.IsDrawn));
    }
}
