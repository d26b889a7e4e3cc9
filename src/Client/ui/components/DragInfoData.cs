using System.Numerics;

namespace Tidecall.Client.Ui.Components;

/// <summary>One drag as <see cref="TouchDetector"/> announces it: its main direction, where the press began and how far the finger is from there.</summary>
public sealed class DragInfoData
{
    public DragDirection Direction { get; init; }

    /// <summary>Where the press began, in screen pixels from the lower-left corner.</summary>
    public Vector2 Position { get; init; }

    /// <summary>The straight-line distance in pixels from where the press began to where the finger is.</summary>
    public float DragDelta { get; init; }

    public override string ToString() => $"{Direction} {DragDelta:0.##} from {Position}";
}
