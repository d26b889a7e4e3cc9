/*
 * Lays out the hall-of-fame tab as a scrolling list above a bar with the player's own place, and
 * lays out the row template that the list repeats. The list stops at the bar's reserved height, so
 * the two do not overlap. Rows and bar take their labels and flag from one shared cell builder and
 * use the same height and inset, which keeps their columns aligned; a change to the cells
 * therefore shows in both.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using UI.MVVM.RankedModeScreen.Subviews;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.RankedModeScreen.HallOfFameTab;

/// <summary>The hall-of-fame tab: the ten places over the bar with the player's own place.</summary>
public sealed class RankedModeHallOfFameTabLayout : ViewLayout<RankedModeHallOfFameTabSubView>
{
    /// <summary>The room under the bar that the navigation bar's back button rises into.</summary>
    public const float BackButtonClearance = 190f;

    /// <summary>
    /// Used as the list's bottom inset: row height 132, an S gap and the 190 clearance, so 322 plus
    /// S.
    /// </summary>
    public const float BarHeight = HallOfFameItemLayout.RowHeight + Theme.Spacing.S + BackButtonClearance;

    public override string Key => "RankedModeHallOfFameTab";

    protected override void Build(LayoutBuilder ui, RankedModeHallOfFameTabSubView view)
    {
        var listObject = ui.Node("HallOfFameList", view).Fill(0f, 0f, 0f, BarHeight);
        var list = listObject.AddComponent<HallOfFameListView>();
        ListLayouts.Scrolling(list, HallOfFameItemLayout.RowHeight, Theme.Spacing.XS);
        // The row backgrounds and flags turn raycasts off, so the list object carries its own
        // image as an area that presses can hit.
        var hit = listObject.AddComponent<Image>();
        hit.Color = Theme.Roles.HitArea;
        list._viewHolderTemplate = new HallOfFameItemLayout().Template(ui.Content);
        view.hallOfFameListView = list;

        var bar = ui.Widget<MyHallOfFamePositionViewComponent>("MyPosition", view);
        bar.GameObject.GetRectTransform().Band(Alignment.LowerCenter, HallOfFameItemLayout.RowHeight, BackButtonClearance);
        var panel = ui.Surface("Panel", bar, Theme.Card with { Color = Theme.Colors.Accent }).Fill(HallOfFameItemLayout.Inset, 0f,
            HallOfFameItemLayout.Inset, 0f);
        panel.RaycastTarget = false;
        var cells = HallOfFameItemLayout.Cells(ui, panel);
        (bar._place, bar._flag, bar._name, bar._level, bar._score) = cells;
        // The view has no field for the bar and asks for it by interface while initializing, so
        // the bar is registered in the component list here.
        view._viewComponentsList.Add(bar);
    }
}

/// <summary>One place of the hall of fame: place, flag, name over level, and the rating at the right.</summary>
public sealed class HallOfFameItemLayout : ComponentLayout<HallOfFameItemViewHolder>
{
    public const float RowWidth = 1080f, RowHeight = 132f, Inset = 24f;

    public override string Key => "HallOfFameItem";

    protected override Vector2? RootSize => new Vector2(RowWidth, RowHeight);

    protected override void Build(LayoutBuilder ui, HallOfFameItemViewHolder row)
    {
        var background = ui.Surface("Background", row, Theme.Card).Fill(Inset, 0f, Inset, 0f);
        background.RaycastTarget = false;
        row._background = background;
        // The row picks between these two colours whenever its data or the player's position
        // changes; the player's colour matches the bar's panel.
        row._otherColor = Theme.Roles.BoardRow;
        row._myColor = Theme.Colors.Accent;
        (row._place, row._flag, row._name, row._level, row._score) = Cells(ui, background);
    }

    /// <summary>The cells both the rows and the player's bar are made of.</summary>
    internal static (TextLabel Place, Image Flag, TextLabel Name, TextLabel Level, TextLabel Score) Cells(LayoutBuilder ui, Component parent)
    {
        // Columns run from the left: place from pad - 20 to pad + 90, flag from pad + 110 to pad +
        // 194, text from pad + 220.
        float pad = Theme.Spacing.M;
        var place = ui.Label("Place", parent, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Gold)
            .Pin(Alignment.MiddleLeft, new Vector2(110f, 90f), new Vector2(pad - 20f, 0f));
        var flag = ui.Image("Flag", parent, "icon_flag");
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        flag.Pin(Alignment.MiddleLeft, new Vector2(84f, 60f), new Vector2(pad + 110f, 0f));
        float textLeft = pad + 220f;
        // Measured from the row's top, the name spans 12 to 70 and the level 66 to 122 of the 132
        // height; the right inset of 260 leaves room for the 220 wide score.
        var name = ui.Label("Name", parent, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.White)
            .Fill(textLeft, 12f, 260f, RowHeight / 2f - 4f);
        name.WordWrap = false;
        // Made with a translation key, unlike its neighbours, because the level is filled in by
        // replacing the number token inside the translated text.
        var level = ui.Text("Level", parent, "HallOfFame_Level", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.Neutral)
            .Fill(textLeft, RowHeight / 2f, 260f, 10f);
        var score = ui.Label("Score", parent, Theme.Type.Heading, Alignment.MiddleRight, Theme.Colors.White)
            .Pin(Alignment.MiddleRight, new Vector2(220f, 90f), new Vector2(-pad, 0f));
        return (place, flag, name, level, score);
    }
}
