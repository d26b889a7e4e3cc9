/*
 * Checks how ScreenScalerWithTreshholds derives the safe-area offsets and the width-or-height
 * match from the shape of the screen, and when it asks for a recalculation. Canvas builds a scaler
 * with a 1080 by 1920 reference and a stretched safe area, and adds it to a scene. The tests set
 * the screen size before building it and then step the host so that the layout settles. The
 * threshold test calls NeedRecalculation directly and needs no frames.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class ScreenScalerWithTreshholdsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The ratio is height divided by width: 2400 / 1080 is 2.22 and 540 / 960 is 0.56. Offsets
    /// drop to zero only above 2.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Screens => new()
    {
        // Tall phone (ratio 2.22): no safe-area offsets, width matched.
        { 1080, 2400, 0f, 0f, 0f },
        // Tablet (1.33): the authored offsets, mostly the height matched.
        { 1536, 2048, 50f, 80f, 0.8f },
        // Exactly 2: the offsets stay.
        { 1000, 2000, 50f, 80f, 0f },
        // Landscape window: the height matched so the portrait canvas still fits.
        { 960, 540, 50f, 80f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_aspect_ratio_decides_the_safe_area_offsets_and_the_match(int width, int height, float upperY, float lowerY, float match)
    {
        _host.Runtime.SetScreenSize(width, height);
        var (scaler, safeArea) = Canvas();

        // One frame is not relied on, because a new match changes the canvas size only in a
        // following recalculation.
        _host.Step(1f / 60f, 4);

        Assert.Equal(new Vector2(0f, upperY), safeArea.OffsetMax);
        Assert.Equal(new Vector2(0f, lowerY), safeArea.OffsetMin);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        // The match shapes the scale of the recalculation its own change of size brings.
        float scale = MathF.Pow(2f, (1f - match) * MathF.Log2(width / 1080f) + match * MathF.Log2(height / 1920f));
        // For the tablet the scale is 2^(0.2 × 0.508 + 0.8 × 0.093), about 1.13, so 1536 pixels
        // become a canvas about 1360 wide.
        Assert.Equal(width / scale, scaler.RectTransform.Size.X, 0.5f);
    }

    [Fact]
    public void A_size_change_below_the_threshold_needs_no_recalculation()
    {
        var obj = UIObject.Create("Scaler");
        var scaler = obj.AddComponent<ScreenScalerWithTreshholds>();
        var rect = obj.GetRectTransform();
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1080f, 1920f));

        // The first call has no earlier size to compare with and answers true. It also takes the
        // current size as the new reference, so the same question asked again answers false.
        Assert.True(scaler.NeedRecalculation());
        Assert.False(scaler.NeedRecalculation());
        rect.SizeDelta = new Vector2(1080f + 0.000009f, 1920f);
        Assert.False(scaler.NeedRecalculation());
        rect.SizeDelta = new Vector2(1080f, 1920.5f);
        Assert.True(scaler.NeedRecalculation());
    }

    [Fact]
    public void Without_a_safe_area_the_scaler_does_nothing()
    {
        _host.Runtime.SetScreenSize(1536, 2048);
        var (scaler, _) = Canvas(withSafeArea: false);

        _host.Step(1f / 60f, 3);

        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        // The canvas keeps the pixel size of the screen, so the reference resolution has no effect
        // either.
        Assert.Equal(new Vector2(1536f, 2048f), scaler.RectTransform.Size);
    }

    private (ScreenScalerWithTreshholds Scaler, RectTransform SafeArea) Canvas(bool withSafeArea = true)
    {
        var obj = UIObject.Create("Canvas");
        obj.AddComponent<Canvas>();
        var scaler = obj.AddComponent<ScreenScalerWithTreshholds>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        var safeArea = UIObject.Create("SafeArea", obj.Transform).GetRectTransform();
        safeArea.Stretch();
        if (withSafeArea)
        {
            scaler.safeArea = safeArea;
        }
        // Mind the edges: the tests expect this 50 in OffsetMax, the upper edge, and the 80 of
        // safeAreaTopOffset in OffsetMin, the lower edge.
        scaler.safeAreaBottmOffset = 50f;
        scaler.safeAreaTopOffset = 80f;
        _host.Runtime.Scenes.CreateScene("Menu").Add(obj);
        return (scaler, safeArea);
    }
}
