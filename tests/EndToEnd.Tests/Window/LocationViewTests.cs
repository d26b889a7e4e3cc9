/*
 * Draws a lake scene with a fish and a text panel through a bare RaylibHost, without the game's
 * start-up or backend, and judges the result by its pixels. The art is registered first because
 * the scene, fish and panel load from it. After ten frames the capture is saved and sampled at
 * fixed points for sky, water and panel, while Count looks for enough matching pixels where shapes
 * vary: bank, fish and text. Moving the panel or changing the window size means changing those
 * coordinates too.
 */
using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.UI;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The place seen from the bank, as the window draws it from the pictures and models made in code.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LocationViewTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Compares blue with red only, so light sky, darker water and the navy panel all pass; tests
    /// that must tell them apart add limits of their own.
    /// </summary>
    private static bool Bluish((byte R, byte G, byte B, byte A) p) => p.B > p.R + 30;

    [WindowFact]
    public void A_water_scene_with_a_fish_and_a_panel_of_accented_text_is_drawn_and_written()
    {
        // The data folder gets a new Guid on each run, so nothing saved by an earlier run is read.
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        var scene = runtime.Scenes.CreateScene("Location");
        LocationView.Build(runtime, scene, "lake");

        // A bass leaping out of the water between the bank and the bobber, seen from its side.
        var fish = runtime.Content.Load<GameObject>(Models.FishPrefix + "bass").Result;
        // Kept in a variable because the pixel check below projects the same point; the fish can
        // be moved without touching that check.
        var fishAt = new Vector3(-1.2f, 0.9f, 3f);
        fish.Transform.SetPositionAndRotation(fishAt, Tidecall.Engine.Mathematics.EngineMath.Euler(0f, -90f, -20f));
        fish.Transform.LocalScale = new Vector3(1.6f);
        scene.Add(fish);

        var canvasObject = UIObject.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        scene.Add(canvasObject);
        var panelRect = UIObject.Create("Panel", canvasObject.Transform).GetRectTransform();
        // Placed from the bottom left: x 40 to 560 and y 560 to 680. The capture counts rows from
        // the top, so the panel covers rows 40 to 160 there.
        panelRect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, Height - 40 - 120), new Vector2(520, 120));
        var panel = panelRect.GameObject.AddComponent<Image>();
        panel.Sprite = runtime.Content.Load<Sprite>("panel_rounded").Result;
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.08f, 0.2f, 0.32f, 0.92f);
        var labelRect = UIObject.Create("Label", panelRect).GetRectTransform();
        // Stretched over the panel and 40 by 30 smaller, which leaves 480 by 90 for the text.
        labelRect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40, -30));
        var label = labelRect.GameObject.AddComponent<TextLabel>();
        label.FontSize = 30;
        label.Alignment = Alignment.MiddleLeft;
        label.Text = "<b>Prise réussie !</b><br>Black-bass · 2,4 kg · Lac Léman";

        var frame = host.RunFrames(10);
        var path = WindowTestOutput.PathOf("location-fish-panel.png");
        frame.SavePng(path);

        Assert.True(new FileInfo(path).Length > 10_000, "The PNG was not written.");
        Assert.True(Bluish(frame[640, 20]), $"Sky is {frame[640, 20]}.");
        Assert.True(frame[640, 20].B > 180, "The sky is light at the top of the view.");
        var water = frame[200, 450];
        Assert.True(Bluish(water) && water.G > water.R + 30, $"Water is {water}.");
        Assert.True(Count(frame, 0, 660, Width, Height, p => p.R > 150 && p.G > 140 && p.B < 170) > 5000, "No bank at the bottom.");

        var camera = runtime.Graphics.MainCamera!;
        var onScreen = camera.WorldToScreenPoint(fishAt);
        int fx = (int)onScreen.X, fy = (int)onScreen.Y;
        // The bass is green above, pale below: neither sky nor water around its middle.
        int fishPixels = Count(frame, fx - 40, fy - 25, fx + 40, fy + 25, p => p.G > p.B + 10 && p.G >= p.R);
        Assert.True(fishPixels > 300, $"Only {fishPixels} fish-coloured pixels around ({fx}, {fy}).");

        var panelColour = frame[60, 150];
        // The panel's blue is 0.32 of 255, about 82; the range leaves room for the background
        // showing through its alpha of 0.92.
        Assert.InRange(panelColour.B, 60, 110);
        Assert.True(panelColour.B > panelColour.R + 30, $"Panel is {panelColour}.");
        // The point lies one pixel inside the panel's rectangle, so sky there proves that the
        // corner was cut round.
        Assert.True(frame[41, 41].B > 150 && Bluish(frame[41, 41]), $"The panel's corner is round: {frame[41, 41]} shows the sky.");
        int text = Count(frame, 60, 50, 540, 150, p => p.R > 210 && p.G > 210 && p.B > 210);
        Assert.True(text > 800, $"Only {text} text pixels in the panel.");
    }

    /// <summary>
    /// Counts matching pixels with x1 and y1 exclusive. The box is clamped to the frame, so one
    /// that reaches past an edge is cut and one wholly outside gives 0.
    /// </summary>
    private static int Count(FrameCapture frame, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(frame.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(frame.Width, x1); x++)
            {
                if (match(frame[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
