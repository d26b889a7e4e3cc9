namespace Tidecall.Client.Ui.Components;

/// <summary>The main direction of a drag on the screen.</summary>
public enum DragDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
