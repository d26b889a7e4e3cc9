using Microsoft.Extensions.Time.Testing;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Scenes;

namespace Tidecall.Client.Tests.Fishing;

/// <summary>
/// A headless engine with one live scene, a scripted random source and a real-time clock that advances with
/// the stepped game clock, for driving the fishing rules and scene parts frame by frame.
/// </summary>
internal sealed class FishingScene : IDisposable
{
    private readonly FrameDriver _driver;

    public FishingScene(int screenWidth = 1280, int screenHeight = 720)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            TimeProvider = Clock,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        Runtime.Random = Random;
        Scene = Runtime.Scenes.CreateScene("GameLogic");
        _driver = Scene.CreateObject("Driver").AddComponent<FrameDriver>();
    }

    public FakeTimeProvider Clock { get; } = new();

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public QueuedRandom Random { get; } = new();

    public Scene Scene { get; }

    /// <summary>Runs in every frame's update phase, on the main thread.</summary>
    public Action? EachFrame
    {
        get => _driver.EachFrame;
        set => _driver.EachFrame = value;
    }

    /// <summary>Runs frames of <paramref name="deltaSeconds"/>, real time advancing by as much before each.</summary>
    public void Step(float deltaSeconds, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(deltaSeconds));
            Host.Step(deltaSeconds);
        }
    }

    /// <summary>Runs <paramref name="action"/> once, on the main thread, in the update phase of one frame.</summary>
    public void InFrame(Action action, float deltaSeconds = 1f / 60f)
    {
        var previous = EachFrame;
        EachFrame = () =>
        {
            previous?.Invoke();
            action();
        };
        Step(deltaSeconds);
        EachFrame = previous;
    }

    /// <summary>Runs frames of 1/60 s for about <paramref name="seconds"/>.</summary>
    public void StepSeconds(float seconds) => Step(1f / 60f, Math.Max(1, (int)MathF.Round(seconds * 60f)));

    public void Dispose() => Host.Dispose();

    private sealed class FrameDriver : Behaviour
    {
        public Action? EachFrame { get; set; }

        protected override void Update() => EachFrame?.Invoke();
    }
}
