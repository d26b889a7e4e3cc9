namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>The way a snapping carousel was last dragged or moved.</summary>
public enum DragType
{
    /// <summary>The pointer or the content moves to the right.</summary>
    Positive = 0,

    /// <summary>The pointer or the content moves to the left.</summary>
    Negative = 1,

    /// <summary>No drag since the carousel last came to rest.</summary>
    Neutral = 2,
}
