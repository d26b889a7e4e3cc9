using System.Text;
using BenchmarkDotNet.Attributes;
using UI.MVVM.Gameplay.SubViews;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// One frame of the duel heads-up display's own work: the time left rebuilt as "m:ss" in the display's reused text
/// builder and compared with the text on show (written only when it differs, once a second), and one step of the
/// points bar towards its target. Goal: a median under 5 µs and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DuelHudFrameBenchmark
{
    private const float Dt = 1f / 60f;

    private readonly StringBuilder _text = new(8);
    private readonly string _shown = "2:05";
    private long _remaining = 125_000;
    private float _bar = 0.2f;
    private float _target = 0.8f;

    /// <summary>True when the label would be written: once a second in the game, and that write is the label's own cost.</summary>
    [Benchmark]
    public bool Frame()
    {
        // The clock runs on by one frame; the duel restarts so that every iteration does the same work.
        _remaining = _remaining <= 0 ? 125_000 : _remaining - 16;
        DuelHudFrame.WriteRemainingTime(_text, _remaining);
        bool differs = !_text.Equals(_shown.AsSpan());
        _bar = DuelHudFrame.StepBar(_bar, _target, Dt, out bool arrived);
        if (arrived)
        {
            (_bar, _target) = (_target, _bar);
        }
        return differs;
    }
}
