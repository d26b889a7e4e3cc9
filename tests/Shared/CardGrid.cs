/*
 * Builds a small grouped grid of cards for list tests: the records, the group keys and headers,
 * the views that show them, and the layouts that build those views in code. CardGridLayout makes
 * the scrolling grid and gives it a row template, and CardRowLayout in turn gives each row a cell
 * template. Configure supplies the rules that turn a card into a group, a header and a position.
 * The rows and cells record what they were given (DataFills, Shown), so a test can compare the
 * screen with the data.
 */
using System.Globalization;
using System.Numerics;
using Kavel.Repository.Client;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;
using UI.MVVM.Layout;
using ThemeStyle = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Tests.Lists;

/// <summary>A record of the test grids: its group, the number it is ordered by inside the group, and its title.</summary>
internal sealed class Card : Item, IEquatable<Card>
{
    public Card(string id, int group, int order, string? title = null)
    {
        Id = id;
        Group = group;
        Order = order;
        // A card made without a title shows its id, so Title is not null even when the argument
        // is.
        Title = title ?? id;
    }

    public int Group { get; }

    public int Order { get; }

    public string Title { get; }

    /// <summary>
    /// Null means keep the current value, so a copy can't be given a null title, while 0 is a real
    /// value for group or order. For example, new Card("a", 1, 2).With(order: 5) has id "a", group
    /// 1, order 5 and title "a".
    /// </summary>
    public Card With(int? group = null, int? order = null, string? title = null) => new(Id, group ?? Group, order ?? Order, title ?? Title);

    /// <summary>
    /// Compares all four values, so a card with the same id but another order or title counts as
    /// changed.
    /// </summary>
    public bool Equals(Card? other) => other is not null && Id == other.Id && Group == other.Group && Order == other.Order && Title == other.Title;

    public override bool Equals(object? obj) => Equals(obj as Card);

    /// <summary>
    /// Hashes the same four values that Equals compares; a field added to one must be added to the
    /// other.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Id, Group, Order, Title);

    /// <summary>
    /// Hands back the same instance, so a clone and its source are one object. With is the way to
    /// get a changed card.
    /// </summary>
    public override object Clone() => this;

    public override string ToString() => Id;
}

internal sealed class CardGroup : GroupKey
{
    /// <summary>
    /// Leaves Group at 0, so this key equals new CardGroup(0).
    /// </summary>
    public CardGroup()
    {
    }

    public CardGroup(int group) => Group = group;

    public int Group { get; }

    public override bool Equals(GroupKey? other) => other is CardGroup key && key.Group == Group;
}

internal sealed record CardHeader(int Group, string Title)
{
    public override string ToString() => Title;
}

/// <summary>A grouped grid of cards: groups by number, cards by their order number, headers printed as their title.</summary>
internal sealed class CardGridView : GroupedGridView<CardGroup, Card, CardHeader>
{
    /// <summary>Configures the grid as an owning screen would, in the order it would.</summary>
    public void Configure()
    {
        ConfigureHeaderModelGenerator(card => new CardHeader(card.Group, string.Format(CultureInfo.InvariantCulture, "Group {0}", card.Group)));
        OrderGroupElementsBy(card => card.Order);
        // Sorts by the number and not by the title: as text, "Group 10" would come before "Group
        // 2".
        OrderGroupsBy(header => header.Group);
        GroupBy(card => new CardGroup(card.Group));
        ConfigureHeaderTextGenerator(header => header.Title);
    }
}

/// <summary>A row of the card grid: its header prints the header text, its cell row holds the cards.</summary>
internal sealed class CardRow : GroupedGridRowViewHolder<Card, CardHeader>
{
    [Authored]
    internal TextLabel? _title;

    /// <summary>How many times the row was filled as a data row.</summary>
    public int DataFills { get; private set; }

    /// <summary>
    /// Readable only once the row's layout has set _title; before that it throws.
    /// </summary>
    public string HeaderText => _title!.Text;

    public override void SetData(GridRow<Card, CardHeader> data)
    {
        DataFills++;
        base.SetData(data);
    }

    public override void SetHeader(CardHeader header)
    {
        base.SetHeader(header);
        // Written after the base call, so this text is the one that stays. With no generator, or
        // one that returns null, the title becomes empty instead of keeping the text of an earlier
        // header.
        _title!.Text = HeaderTextGenerator?.Invoke(header) ?? string.Empty;
    }

    /// <summary>The ids the active cells show, in order.</summary>
    public List<string> ShownIds() =>
        RowCells.Where(cell => cell.GameObject.ActiveSelf).Select(cell => ((CardCell)cell).Shown!.Id).ToList();
}

internal sealed class CardCell : GridCellViewHolder<Card>
{
    [Authored]
    internal TextLabel? _number;

    [Authored]
    internal TextLabel? _caption;

    /// <summary>
    /// Null until the first SetData. ShownIds reads it without a check on active cells, so a cell
    /// must be filled before its id is asked for.
    /// </summary>
    public Card? Shown { get; private set; }

    public override void SetData(Card data)
    {
        Shown = data;
        _number!.Text = "#" + data.Order.ToString(CultureInfo.InvariantCulture);
        _caption!.Text = data.Title;
    }
}

/// <summary>The card grid: a clipped vertical scroll of rows, header rows 120 high and data rows 300 high.</summary>
internal sealed class CardGridLayout(int cellsPerRow = 4) : ComponentLayout<CardGridView>
{
    public const float HeaderHeight = 120f;
    /// <summary>
    /// Used for the list's row height, the row's root size, the preferred height of the cell row
    /// and the halves of a cell, so these change together.
    /// </summary>
    public const float DataRowHeight = 300f;

    public override string Key => "CardGrid";

    protected override void Build(LayoutBuilder ui, CardGridView grid)
    {
        ListLayouts.Scrolling(grid, DataRowHeight, ThemeStyle.Spacing.XS);
        grid._cellsPerRow = cellsPerRow;
        grid._rowViewHolderTemplate = new CardRowLayout().Template(ui.Content);
    }
}

internal sealed class CardRowLayout : ComponentLayout<CardRow>
{
    public override string Key => "CardRow";

    protected override Vector2? RootSize => new Vector2(ThemeStyle.PopupWidth, CardGridLayout.DataRowHeight);

    protected override void Build(LayoutBuilder ui, CardRow row)
    {
        var column = row.AddComponent<VerticalLayoutGroup>();
        // The column takes its children's heights from their preferred heights, 120 for the header
        // and 300 for the cells, and below it is told not to stretch them.
        column.ControlChildHeight = true;
        column.ControlChildWidth = true;
        column.ForceExpandChildWidth = true;
        column.ForceExpandChildHeight = false;
        row._sizeFitter = row.AddComponent<ContentSizeFitter>();
        row._sizeFitter.VerticalFit = FitMode.PreferredSize;
        // The fitter starts off, and the header and cell nodes start inactive, so a fresh row
        // shows neither kind of content until one is switched on.
        row._sizeFitter.Enabled = false;

        var header = ui.Node("Header", row);
        header.GameObject.AddComponent<LayoutElement>().PreferredHeight = CardGridLayout.HeaderHeight;
        var rule = UIObject.Create<Image>("Rule", header).Band(Alignment.LowerCenter, 6f, ThemeStyle.Spacing.XS);
        rule.Color = ThemeStyle.Colors.Accent;
        rule.RaycastTarget = false;
        row._title = ui.Label("Title", header, ThemeStyle.Type.Heading, Alignment.MiddleLeft, ThemeStyle.Colors.Ink)
            .Fill(ThemeStyle.Spacing.S, 0f, ThemeStyle.Spacing.S, 0f);
        header.GameObject.SetActive(false);
        row._header = header.GameObject;

        var cells = ui.Node("Cells", row);
        cells.GameObject.AddComponent<LayoutElement>().PreferredHeight = CardGridLayout.DataRowHeight;
        cells.GameObject.SetActive(false);
        row._cellRow = cells.GameObject;
        row._cellSpacing = ThemeStyle.Spacing.XS;
        row._cellTemplate = new CardCellLayout().Template(ui.Content);
    }
}

internal sealed class CardCellLayout : ComponentLayout<CardCell>
{
    public override string Key => "CardCell";

    protected override void Build(LayoutBuilder ui, CardCell cell)
    {
        var card = ui.Surface("Card", cell, ThemeStyle.Card).Fill();
        card.RaycastTarget = false;
        // The inset of 150, half the row height, keeps the number in one half of a 300 high cell.
        // The caption has the same inset on the opposite side, so the two labels don't overlap.
        cell._number = ui.Label("Number", card, ThemeStyle.Type.Heading, Alignment.MiddleCenter, ThemeStyle.Colors.Ink)
            .Fill(ThemeStyle.Spacing.XS, ThemeStyle.Spacing.S, ThemeStyle.Spacing.XS, CardGridLayout.DataRowHeight / 2f);
        cell._caption = ui.Label("Caption", card, ThemeStyle.Type.Caption, Alignment.MiddleCenter, ThemeStyle.Colors.InkSoft)
            .Fill(ThemeStyle.Spacing.XS, CardGridLayout.DataRowHeight / 2f, ThemeStyle.Spacing.XS, ThemeStyle.Spacing.S);
    }
}
