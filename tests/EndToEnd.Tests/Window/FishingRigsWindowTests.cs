/*
 * Builds the lake scenery, the fishing camera rig and the rod rig by hand in one scene, without a
 * fishing session, and plays the cast on both rigs. After 150 frames it saves the picture, then
 * projects the rod tip and the lure to the screen and counts dark pixels to see that the rod is
 * drawn. Message bus and audio state are isolated for the test and outlive the host, as using
 * variables are disposed in reverse order.
 */
using System.Numerics;
using Fishing;
using Helpers.Audio;
using InGameMessages;
using Tidecall.Client.Art;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The fishing camera and rod rigs over a place, as the window draws them after a cast.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class FishingRigsWindowTests
{
    private const int Width = 1280, Height = 720;

    [WindowFact]
    public void After_a_cast_the_rod_rises_from_the_lower_right_and_its_line_runs_out_to_the_lure_on_the_water()
    {
        using var bus = MessageManager.UseIsolatedBus();
        using var audio = AudioManager.UseIsolatedState();
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        var scene = runtime.Scenes.CreateScene("Fishing");

        // The rigs face the water along −z: the place is turned half round about the origin to match.
        var scenery = runtime.Content.Load<GameObject>(LocationScenery.Prefix + "lake").Result;
        // Half a turn about the vertical axis takes (x, y, z) to (−x, y, −z), which is why the
        // view position's z is negated for the eyes below.
        scenery.Transform.Rotation = EngineMath.Euler(0f, 180f, 0f);
        // The scenery stays as built: the sky pass is not cut by the fishing camera's far plane.
        scene.Add(scenery);
        var eyes = new Vector3(0f, LocationScenery.ViewPosition.Y, -LocationScenery.ViewPosition.Z);
        var cameraRig = FishingCameraRig.Create();
        cameraRig.Root.Transform.Position = eyes;
        scene.Add(cameraRig.Root);
        var rodRig = FishingRodRig.Create();
        // Placed relative to the eyes: 1.0 below them, 0.9 ahead along −z and 0.55 towards −x.
        rodRig.Root.Transform.Position = eyes + new Vector3(-0.55f, -1.0f, -0.9f);
        scene.Add(rodRig.Root);

        host.RunFrames(2);
        // Rod and camera are started between the same two frames so that their movements run
        // together.
        rodRig.Control.PlayCast();
        cameraRig.Controller.CameraCastAnimation();
        // 150 frames are 2.5 s at 60 frames a second; the positions read below are those left by
        // the last one.
        var frame = host.RunFrames(150);
        var path = Path.Combine(AppContext.BaseDirectory, "window-output", "fishing-rigs-after-cast.png");
        frame.SavePng(path);

        Assert.True(new FileInfo(path).Length > 10_000, "The PNG was not written.");
        var camera = cameraRig.Camera;
        var tip = camera.WorldToScreenPoint(rodRig.Tip.Position);
        var lure = camera.WorldToScreenPoint(rodRig.Lure.Position);
        Assert.InRange(tip.X, 0f, Width);
        Assert.InRange(tip.Y, 0f, Height);
        Assert.InRange(lure.X, 0f, Width);
        // Screen y grows downwards, so the tip's y as the lower bound puts the lure level with the
        // tip or beneath it.
        Assert.InRange(lure.Y, tip.Y, Height);
        // The lure has been let go from the rod, so the rod's movement no longer carries it.
        Assert.Null(rodRig.Lure.Parent);
        // Compared to three decimals: a height of 0.0004 passes as water level, 0.0006 does not.
        Assert.Equal(0f, rodRig.Lure.Position.Y, 3);
        // The dark rod blank crosses the lower part of the view.
        int rod = Count(frame, 0, Height / 2, Width, Height, p => p.R < 70 && p.G < 70 && p.B < 80);
        Assert.True(rod > 400, $"Only {rod} rod-coloured pixels in the lower half.");
    }

    /// <summary>
    /// Clips the rectangle to the frame, so bounds outside it are harmless; the right and bottom
    /// edges are exclusive.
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
