/*
 * Checks what the canvas renderer puts on screen and when it may reuse an earlier picture. The
 * first tests build a few rectangles with the inherited helpers, capture a frame and compare
 * pixels, with y growing downwards from the top left. The later ones follow the renderer's
 * bookkeeping: PrepareFrame tells whether the frame would equal the one last drawn, and
 * FramesWorkedOut counts how often the drawing was built anew. ChangingScreen supplies a scene in
 * which each named change has a visible effect. Tick advances the engine without drawing, which
 * lets a test question the renderer between two drawn frames.
 */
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
        // Measured with the label's own font metrics at the size it is drawn in, so layout and
        // renderer are compared on equal terms.
        float measured = label.Metrics.MeasureWidth(label.Text, 32, bold: false);

        var frame = Capture("frame-text-width.png");

        int rightmost = 0;
        // Looks at each one-pixel column over the label's rows 20 to 79; the last column holding a
        // bright pixel marks the right end of the text.
        for (int x = 0; x < Width; x++)
        {
            if (Count(frame, x, 20, x + 1, 80, p => p.R > 128) > 0)
            {
                rightmost = x;
            }
        }
        // The label starts at x 10, so that is taken off. The drawn width may be 4 percent under
        // or 2 percent over: for a measured 500, from 480 to 510.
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

        // Full red becomes 76 of 255, about 0.3, so the channels are weighted; a plain average
        // would give 85 and fail.
        Assert.True(Near(frame[150, 150], 76, 76, 76, 3), $"The greyscale red is {frame[150, 150]}.");
        Assert.True(Near(frame[350, 150], 255, 0, 0), $"The plain red is {frame[350, 150]}.");
    }

    [WindowFact]
    public void Masks_clip_and_canvas_groups_fade_what_is_beneath_them()
    {
        var mask = Rect("Mask", 100, 100, 100, 100);
        mask.GameObject.AddComponent<RectMask>();
        // Covers 50 to 250 both ways under a mask that covers 100 to 200, so it sticks out on
        // every side and any leak is visible.
        Rect("Big", 50, 50, 200, 200, mask).GameObject.AddComponent<Image>().Color = new Color(1, 0, 0);
        var group = Rect("Faded", 400, 100, 100, 100);
        group.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Rect("White", 400, 100, 100, 100, group).GameObject.AddComponent<Image>().Color = Color.White;
        var gradient = Rect("Gradient", 250, 250, 100, 100).GameObject;
        gradient.AddComponent<Image>();
        gradient.AddComponent<GradientEffect>().Gradient = new Gradient(new Color(0, 0, 1), new Color(1, 1, 0));

        var frame = Capture("frame-mask-group-gradient.png");

        Assert.True(Near(frame[150, 150], 255, 0, 0));
        // Both this point and the next lie inside the big image but outside the mask, one to its
        // left and one below.
        Assert.True(Near(frame[70, 150], 0, 0, 0), "The mask lets red out on the left.");
        Assert.True(Near(frame[150, 220], 0, 0, 0), "The mask lets red out below.");
        // White at alpha 0.5 over black comes to about 128.
        Assert.True(Near(frame[450, 150], 128, 128, 128, 6), $"Half-faded white is {frame[450, 150]}.");
        // The gradient fills y 250 to 349, so 345 is close to its bottom edge and 255 close to its
        // top; the first colour given belongs at the bottom.
        Assert.True(frame[300, 345].B > 200 && frame[300, 255].R > 200, "The gradient runs from blue at the bottom to yellow on top.");
    }

    [WindowFact]
    public void Sprites_are_drawn_from_their_pictures_tinted_and_filled_from_either_side()
    {
        // Eight pixels: red on the left half, white on the right.
        byte[] red = [255, 0, 0, 255], white = [255, 255, 255, 255];
        // Four bytes for each of the eight pixels, 32 in all. Stretched to 200 wide, each pixel
        // covers 25, so the red ends and the white begins at x 100.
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
        // A quarter of 200 is 50, and filling from the right leaves only x 450 to 499 covered.
        filled.FillAmount = 0.25f;

        var frame = Capture("frame-sprites.png");

        Assert.True(Near(frame[20, 50], 255, 0, 0), $"Left of the sprite is {frame[20, 50]}.");
        Assert.True(Near(frame[180, 50], 255, 255, 255), $"Right of the sprite is {frame[180, 50]}.");
        // Multiplying by (0, 1, 1) turns red into black and white into cyan.
        Assert.True(Near(frame[20, 170], 0, 0, 0) && Near(frame[180, 170], 0, 255, 255), "The tint multiplies the picture.");
        // Unfilled, this point would be in the sprite's red half, so black here proves that the
        // fill cut it off.
        Assert.True(Near(frame[380, 50], 0, 0, 0), "A quarter fill from the right leaves the rest empty.");
        Assert.True(Near(frame[480, 50], 255, 255, 255), $"The filled quarter shows the sprite's right end: {frame[480, 50]}.");
    }

    /// <summary>
    /// Changes to what is drawn, each of which must make the next frame differ from the one on screen: to a graphic, its
    /// object, its transform or one above it, the layout, the groups, masks and effects over it, and the canvases.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "colour", "text", "move", "hide", "fade", "mask", "sprite", "new glyph",
        "disable", "destroy graphic", "destroy object", "add graphic", "reparent", "sibling order",
        "fill amount", "fill origin", "image type", "preserve aspect", "greyscale",
        "font size", "alignment", "grow", "turn", "move the parent", "hide the parent", "layout",
        "ignore parent groups", "gradient", "gradient keys", "gradient direction", "add a graphic to an object",
        "sort order", "disable canvas", "canvas comes in",
    };

    /// <summary>
    /// Runs once for each name in Changes, on a fresh screen. The baseline must count as unchanged
    /// first, or the later answer of false would prove nothing about the change.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_the_same_as_the_drawn_one_until_something_it_draws_changes_and_draws_as_before(string change)
    {
        var screen = new ChangingScreen(this);
        // Single also makes the test fail if the host has no canvas layer or more than one.
        var canvas = Host.Layers.OfType<CanvasRenderer>().Single();
        var before = Host.RunFrames(2);
        Host.Runtime.Tick(1f / 60f);
        Assert.True(canvas.PrepareFrame(Host.Runtime), "A frame with nothing changed is the drawn one.");

        screen.Make(change);
        // A tick lets layout and delayed work such as destruction take effect before the renderer
        // is asked.
        Host.Runtime.Tick(1f / 60f);

        Assert.False(canvas.PrepareFrame(Host.Runtime), $"After the {change} change the frame differs.");
        // Asking must not move the baseline. If the first call stored the new state, this one
        // would answer true and the host would keep a stale picture.
        Assert.False(canvas.PrepareFrame(Host.Runtime), "It is compared with the frame drawn, not with the last one worked out.");
        var after = Host.RunFrames(1);
        Host.Runtime.Tick(1f / 60f);
        Assert.True(canvas.PrepareFrame(Host.Runtime), "Once drawn, the changed frame is the one on screen.");
        // Goes through all pixels, index i standing for column i % Width and row i / Width, and
        // needs one that differs. This guards the test itself: a change with no visible effect
        // would not be a fair trial.
        Assert.Contains(Enumerable.Range(0, Width * Height), i => after[i % Width, i / Width] != before[i % Width, i / Width]);
    }

    [WindowFact]
    public void A_frame_with_nothing_changed_is_drawn_from_the_drawing_worked_out_before_and_a_change_is_worked_out_on_its_frame()
    {
        var screen = new ChangingScreen(this);
        var canvas = Host.Layers.OfType<CanvasRenderer>().Single();
        var first = Host.RunFrames(3);
        // Taken after three frames, when the first building of the drawing is already counted; ten
        // more frames must leave it as it is.
        int workedOut = canvas.FramesWorkedOut;

        // The canvases are fitted to the screen and the layout laid out every frame: none of it changes anything.
        var still = Host.RunFrames(10);

        Assert.Equal(workedOut, canvas.FramesWorkedOut);
        Assert.Equal(first.Rgba, still.Rgba);
        for (int frame = 1; frame <= 3; frame++)
        {
            // Each text differs from the one before, so every pass must add exactly one to the
            // count, on the very frame of the change.
            screen.Label.Text = $"Tide {frame}";
            Host.RunFrames(1);
            Assert.Equal(workedOut + frame, canvas.FramesWorkedOut);
        }
        // A new renderer has nothing stored and must build its drawing from scratch. Its picture
        // has to equal the one made from the kept drawing, byte for byte, or reuse has drifted
        // from the truth.
        var fresh = new CanvasRenderer(Host.Fonts);
        var kept = Host.RunFrames(2);
        Host.Layers[Host.Layers.IndexOf(canvas)] = fresh;
        // The old renderer is out of the host's layer list by now, so the test disposes of it
        // here.
        canvas.Dispose();
        Assert.Equal(kept.Rgba, Host.RunFrames(1).Rgba);
    }

    [WindowFact]
    public void Live_particles_are_worked_out_every_frame_and_the_frame_is_kept_again_once_the_last_is_gone()
    {
        var particles = Rect("Sparks", 200, 100, 100, 100).GameObject.AddComponent<UIParticleSystem>();
        // It played as it was added.
        particles.Stop(clear: true);
        // Lasts about 12 ticks of 1/60 second, and at speed 300 a particle moves 5 units in each
        // tick, so no two frames look alike.
        particles.StartLifetime = 0.2f;
        particles.StartSpeed = 300f;
        particles.Bursts.Add(new ParticleBurst(0f, 12));
        var canvas = Host.Layers.OfType<CanvasRenderer>().Single();
        Host.RunFrames(2);
        Host.Runtime.Tick(1f / 60f);
        Assert.True(canvas.PrepareFrame(Host.Runtime), "Before it plays, the effect draws nothing.");

        particles.Play();
        int frames = 0;
        // Play must have sent out the burst already: with no particles at this point the loop
        // would end at once and the range check below would fail.
        for (; particles.ParticleCount > 0 && frames < 60; frames++)
        {
            Host.Runtime.Tick(1f / 60f);
            // The tick itself may have ended the last particle, so the count is read again before
            // asserting that particles moved.
            if (particles.ParticleCount > 0)
            {
                Assert.False(canvas.PrepareFrame(Host.Runtime), $"Frame {frames}: the particles moved.");
            }
            Host.RunFrames(1);
        }

        // At least 5 frames shows that the effect really ran; below 60 shows that the loop ended
        // because the particles died, not because of its limit.
        Assert.InRange(frames, 5, 59);
        Host.Runtime.Tick(1f / 60f);
        Assert.True(canvas.PrepareFrame(Host.Runtime), "With the last particle gone, the frame stays as drawn.");
    }

    /// <summary>A screen with one of each thing a canvas draws from, and the changes a theory row makes to it.</summary>
    private sealed class ChangingScreen
    {
        private readonly CanvasRendererTests _test;
        private readonly RectTransform _mask, _row, _faded;
        private readonly CanvasGroup _group, _inner;
        private readonly Image _red, _cover, _bar, _wide, _gradient;
        private readonly LayoutElement _firstInRow;
        private readonly Canvas _overlay;
        private readonly GameObject _late;

        /// <summary>
        /// Builds everything before the first frame. Positions are chosen so that each change
        /// shows: things overlap where order matters and have room where size does.
        /// </summary>
        public ChangingScreen(CanvasRendererTests test)
        {
            _test = test;
            byte[] blue = [0, 0, 255, 255];
            // A single blue pixel, used by the wide image from the start and by the red one in the
            // sprite change.
            test.Host.Runtime.Content.Register("plain_blue", () => new SpritePixels(1, 1, blue));
            _mask = test.Rect("Mask", 0, 0, 400, 300);
            _mask.GameObject.AddComponent<RectMask>();
            _group = _mask.GameObject.AddComponent<CanvasGroup>();
            _red = Paint(test.Rect("Red", 20, 20, 100, 100, _mask), new Color(1f, 0f, 0f));
            // Made after the red image and overlapping it from 70 to 120 both ways; that shared
            // area is where a new sibling order shows.
            _cover = Paint(test.Rect("Cover", 70, 70, 60, 60, _mask), new Color(0f, 0f, 1f));
            Label = test.Rect("Label", 20, 150, 360, 60, _mask).GameObject.AddComponent<TextLabel>();
            Label.FontSize = 32;
            Label.Text = "Tide 12";
            _bar = Paint(test.Rect("Bar", 150, 20, 100, 40, _mask), Color.White);
            _bar.Type = ImageType.Filled;
            // Half full, so a change of amount, of origin or to the simple type alters which part
            // is covered.
            _bar.FillAmount = 0.5f;
            _wide = Paint(test.Rect("Wide", 270, 20, 100, 100, _mask), Color.White);
            // Four times as wide as high in a square rectangle: stretched it fills 100 by 100, and
            // with its aspect preserved only 100 by 25.
            _wide.Sprite = new Sprite("plain_blue", new Vector2(4f, 1f));
            _row = test.Rect("Row", 150, 230, 200, 40, _mask);
            var layout = _row.GameObject.AddComponent<HorizontalLayoutGroup>();
            // The layout sets the children's sizes and does not spread spare room, so a child is
            // as wide as it prefers. Widening the first from 40 to 80 therefore also pushes the
            // second along.
            layout.ControlChildWidth = layout.ControlChildHeight = true;
            layout.ForceExpandChildWidth = layout.ForceExpandChildHeight = false;
            _firstInRow = InRow("First", new Color(1f, 1f, 0f));
            InRow("Second", new Color(0f, 1f, 1f));
            _faded = test.Rect("Faded", 420, 20, 100, 100);
            _faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var inner = test.Rect("Inner", 420, 20, 100, 100, _faded);
            // Nested in a group at alpha 0.5, so the white image is faded only through its parent;
            // ignoring parent groups brings it back to full strength.
            _inner = inner.GameObject.AddComponent<CanvasGroup>();
            Paint(test.Rect("White", 420, 20, 100, 100, inner), Color.White);
            _gradient = Paint(test.Rect("Gradient", 420, 150, 100, 100), Color.White);
            _gradient.GameObject.AddComponent<GradientEffect>().Gradient = new Gradient(new Color(0, 0, 1), new Color(1, 1, 0));
            // Lies wholly under the green square of the overlay canvas, so it shows only when that
            // canvas is disabled or sorted beneath this one.
            Paint(test.Rect("Under", 560, 40, 60, 60), new Color(1f, 0f, 1f));
            var overlay = UIObject.Create("Overlay");
            _overlay = overlay.AddComponent<Canvas>();
            test.Stage.Add(overlay);
            Paint(test.Rect("Top", 540, 20, 80, 80, overlay.GetRectTransform()), new Color(0f, 1f, 0f));
            // A canvas made beforehand, not yet in any scene.
            _late = UIObject.Create("Late");
            _late.AddComponent<Canvas>();
            var lateRect = UIObject.Create("Sign", _late.Transform).GetRectTransform();
            lateRect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f), new Vector2(60f, 30f));
            Paint(lateRect, Color.White);
        }

        /// <summary>
        /// Open to the tests because one of them changes the text directly rather than through
        /// Make.
        /// </summary>
        public TextLabel Label { get; }

        private static Image Paint(RectTransform rect, Color colour)
        {
            var image = rect.GameObject.AddComponent<Image>();
            image.Color = colour;
            return image;
        }

        /// <summary>
        /// Gives the rectangle no position or size, since the row's layout sets both from the
        /// preferred 40 by 40.
        /// </summary>
        private LayoutElement InRow(string name, Color colour)
        {
            var rect = UIObject.Create(name, _row).GetRectTransform();
            Paint(rect, colour);
            var element = rect.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = 40f;
            element.PreferredHeight = 40f;
            return element;
        }

        /// <summary>
        /// Applies one change between two frames. A name listed in Changes but not handled here
        /// throws, so a new row cannot pass without doing anything.
        /// </summary>
        public void Make(string change)
        {
            switch (change)
            {
                case "colour": _red.Color = new Color(0f, 1f, 0f); break;
                case "text": Label.Text = "Tide 13"; break;
                case "move": _red.RectTransform.AnchoredPosition += new Vector2(1f, 0f); break;
                case "hide": _red.GameObject.SetActive(false); break;
                // The group sits on the mask object, so everything beneath it fades, not a single
                // graphic.
                case "fade": _group.Alpha = 0.5f; break;
                case "mask": _mask.SizeDelta -= new Vector2(0f, 100f); break;
                case "sprite": _red.Sprite = new Sprite("plain_blue", Vector2.One); break;
                case "new glyph": Label.Text = "Tide 12 \u03a9"; break;
                case "disable": _red.Enabled = false; break;
                case "destroy graphic": GameObject.Destroy(_red); break;
                case "destroy object": _red.GameObject.Destroy(); break;
                case "add graphic": Paint(_test.Rect("Added", 20, 240, 40, 40, _mask), Color.White); break;
                // Keeping the local placement instead of the world one moves the image to the new
                // parent's spot, where it also takes on that group's fade and leaves the mask.
                case "reparent": _red.Transform.SetParent(_faded, worldPositionStays: false); break;
                case "sibling order": _cover.Transform.SetAsFirstSibling(); break;
                case "fill amount": _bar.FillAmount = 0.9f; break;
                case "fill origin": _bar.FillOrigin = FillOrigin.Right; break;
                case "image type": _bar.Type = ImageType.Simple; break;
                case "preserve aspect": _wide.PreserveAspect = true; break;
                case "greyscale": _red.Material = UIMaterials.Greyscale; break;
                case "font size": Label.FontSize = 40; break;
                case "alignment": Label.Alignment = Alignment.UpperRight; break;
                case "grow": _red.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f); break;
                case "turn": _red.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f); break;
                case "move the parent": _row.AnchoredPosition += new Vector2(0f, 10f); break;
                case "hide the parent": _faded.GameObject.SetActive(false); break;
                case "layout": _firstInRow.PreferredWidth = 80f; break;
                case "ignore parent groups": _inner.IgnoreParentGroups = true; break;
                case "gradient": _gradient.GetComponent<GradientEffect>()!.Gradient = new Gradient(new Color(1, 0, 0), new Color(0, 1, 0)); break;
                // Alters the gradient object already in use, while the case above swaps in
                // another. A renderer that compared only references would miss this one.
                case "gradient keys": _gradient.GetComponent<GradientEffect>()!.Gradient.SetKeys([(0f, new Color(1, 0, 0)), (1f, new Color(0, 1, 0))]); break;
                case "gradient direction": _gradient.GetComponent<GradientEffect>()!.Direction = GradientDirection.Horizontal; break;
                // The row only arranged its children until now, so an object that drew nothing
                // gains a graphic.
                case "add a graphic to an object": _row.GameObject.AddComponent<Image>(); break;
                case "sort order": _overlay.SortOrder = -1; break;
                case "canvas comes in": _test.Stage.Add(_late); break;
                case "disable canvas": _overlay.Enabled = false; break;
                default: throw new ArgumentException($"No change is called \"{change}\".", nameof(change));
            }
        }
    }
}
