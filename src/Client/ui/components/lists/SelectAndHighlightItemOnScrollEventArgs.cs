using Tidecall.Engine.UI;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>Which item of a snapping carousel was highlighted or selected: its index in the carousel's item list and its rectangle.</summary>
public sealed record SelectAndHighlightItemOnScrollEventArgs(int SelectedItemIndex, RectTransform SelectedItemRect);
