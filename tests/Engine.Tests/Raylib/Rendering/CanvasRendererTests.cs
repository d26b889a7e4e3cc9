using System.Numerics;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.Raylib.Rendering;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.Raylib.Rendering;

/// <summary>Canvases as the window draws them over the scene.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class CanvasRendererTests : WindowFrameTest
{
    [WindowFact]
    public void Text_is_drawn_as_wide_as_the_layout_measured_it()
    {
        var label = Rect("Label", 10, 20, 620, 60).GameObject.AddComponent<TextLabel>();
        label.FontSize = 32;
        label.Text = "Mmmm Wwww éééé";
        float measured = label.Metrics.MeasureWidth(label.Text, 32, bold: false);

        var frame = Capture("frame-text-width.png");

        int rightmost = 0;
        for (int x = 0; x < Width; x++)
        {
            if (Count(frame, x, 20, x + 1, 80, p => p.R > 128) > 0)
            {
                rightmost = x;
            }
        }
        Assert.InRange(rightmost - 10, measured * 0.96f, measured * 1.02f);
    }

    [WindowFact]
    public void An_image_with_the_greyscale_material_is_drawn_in_grey_and_one_without_in_its_colour()
    {
        var grey = Rect("Grey", 100, 100, 100, 100).GameObject.AddComponent<Image>();
        grey.Color = new Color(1f, 0f, 0f);
        grey.Material = UIMaterials.Greyscale;
        Rect("Red", 300, 100, 100, 100).GameObject.AddComponent<Image>().Color = new Color(1f, 0f, 0f);

        var frame = Capture("frame-greyscale.png");

        Assert.True(Near(frame[150, 150], 76, 76, 76, 3), $"The greyscale red is {frame[150, 150]}.");
        Assert.True(Near(frame[350, 150], 255, 0, 0), $"The plain red is {frame[350, 150]}.");
    }

    [WindowFact]
    public void Masks_clip_and_canvas_groups_fade_what_is_beneath_them()
    {
        var mask = Rect("Mask", 100, 100, 100, 100);
        mask.GameObject.AddComponent<RectMask>();
        Rect("Big", 50, 50, 200, 200, mask).GameObject.AddComponent<Image>().Color = new Color(1, 0, 0);
        var group = Rect("Faded", 400, 100, 100, 100);
        group.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Rect("White", 400, 100, 100, 100, group).GameObject.AddComponent<Image>().Color = Color.White;
        var gradient = Rect("Gradient", 250, 250, 100, 100).GameObject;
        gradient.AddComponent<Image>();
        gradient.AddComponent<GradientEffect>().Gradient = new Gradient(new Color(0, 0, 1), new Color(1, 1, 0));

        var frame = Capture("frame-mask-group-gradient.png");

        Assert.True(Near(frame[150, 150], 255, 0, 0));
        Assert.True(Near(frame[70, 150], 0, 0, 0), "The mask lets red out on the left.");
        Assert.True(Near(frame[150, 220], 0, 0, 0), "The mask lets red out below.");
        Assert.True(Near(frame[450, 150], 128, 128, 128, 6), $"Half-faded white is {frame[450, 150]}.");
        Assert.True(frame[300, 345].B > 200 && frame[300, 255].R > 200, "The gradient runs from blue at the bottom to yellow on top.");
    }

    [WindowFact]
    public void Sprites_are_drawn_from_their_pictures_tinted_and_filled_from_either_side()
    {
        // Eight pixels: red on the left half, white on the right.
        byte[] red = [255, 0, 0, 255], white = [255, 255, 255, 255];
        var rgba = Enumerable.Range(0, 8).SelectMany(i => i < 4 ? red : white).ToArray();
        Host.Runtime.Content.Register("two_tone", () => new SpritePixels(8, 1, rgba));
        var sprite = new Sprite("two_tone", new Vector2(8, 1));
        var whole = Rect("Whole", 0, 0, 200, 100).GameObject.AddComponent<Image>();
        whole.Sprite = sprite;
        var tinted = Rect("Tinted", 0, 120, 200, 100).GameObject.AddComponent<Image>();
        tinted.Sprite = sprite;
        tinted.Color = new Color(0, 1, 1);
        var filled = Rect("Filled", 300, 0, 200, 100).GameObject.AddComponent<Image>();
        filled.Sprite = sprite;
        filled.Type = ImageType.Filled;
        filled.FillOrigin = FillOrigin.Right;
        filled.FillAmount = 0.25f;

        var frame = Capture("frame-sprites.png");

        Assert.True(Near(frame[20, 50], 255, 0, 0), $"Left of the sprite is {frame[20, 50]}.");
        Assert.True(Near(frame[180, 50], 255, 255, 255), $"Right of the sprite is {frame[180, 50]}.");
        Assert.True(Near(frame[20, 170], 0, 0, 0) && Near(frame[180, 170], 0, 255, 255), "The tint multiplies the picture.");
        Assert.True(Near(frame[380, 50], 0, 0, 0), "A quarter fill from the right leaves the rest empty.");
        Assert.True(Near(frame[480, 50], 255, 255, 255), $"The filled quarter shows the sprite's right end: {frame[480, 50]}.");
    }

    /// <summary>Changes to what is drawn, each of which must make the next frame differ from the one on screen.</summary>
    public static TheoryData<string> Changes => new() { "colour", "text", "move", "hide", "fade", "mask", "sprite", "new glyph" };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_the_same_as_the_drawn_one_until_something_it_draws_changes_and_draws_as_before(string change)
    {
        byte[] blue = [0, 0, 255, 255];
        Host.Runtime.Content.Register("plain_blue", () => new SpritePixels(1, 1, blue));
        var mask = Rect("Mask", 0, 0, 400, 300);
        mask.GameObject.AddComponent<RectMask>();
        var group = mask.GameObject.AddComponent<CanvasGroup>();
        var image = Rect("Red", 20, 20, 100, 100, mask).GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f);
        var label = Rect("Label", 20, 150, 360, 60, mask).GameObject.AddComponent<TextLabel>();
        label.FontSize = 32;
        label.Text = "Tide 12";
        var canvas = Host.Layers.OfType<CanvasRenderer>().Single();
        var before = Host.RunFrames(2);
        Host.Runtime.Tick(1f / 60f);
        Assert.True(canvas.PrepareFrame(Host.Runtime), "A frame with nothing changed is the drawn one.");

        switch (change)
        {
            case "colour": image.Color = new Color(0f, 1f, 0f); break;
            case "text": label.Text = "Tide 13"; break;
            case "move": image.RectTransform.AnchoredPosition += new Vector2(1f, 0f); break;
            case "hide": image.GameObject.SetActive(false); break;
            case "fade": group.Alpha = 0.5f; break;
            case "mask": mask.SizeDelta -= new Vector2(0f, 100f); break;
            case "sprite": image.Sprite = new Sprite("plain_blue", Vector2.One); break;
            case "new glyph": label.Text = "Tide 12 \u03a9"; break;
        }
        Host.Runtime.Tick(1f / 60f);

        Assert.False(canvas.PrepareFrame(Host.Runtime), $"After the {change} change the frame differs.");
        Assert.False(canvas.PrepareFrame(Host.Runtime), "It is compared with the frame drawn, not with the last one worked out.");
        var after = Host.RunFrames(1);
        Host.Runtime.Tick(1f / 60f);
        Assert.True(canvas.PrepareFrame(Host.Runtime), "Once drawn, the changed frame is the one on screen.");
        Assert.Contains(Enumerable.Range(0, Width * Height), i => after[i % Width, i / Width] != before[i % Width, i / Width]);
    }
}
