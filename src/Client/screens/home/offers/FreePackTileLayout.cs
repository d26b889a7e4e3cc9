/*
 * Builds the object tree of the free-pack tile and stores its parts in the fields of
 * FreePackTileSubView. Build sets only places, sprites and first colours. When a pack record
 * arrives, the sub view's SetElementsState, SetActiveState and SetInactiveState recolour or grey
 * those same parts and write the status text, so the layout and the sub view have to be changed
 * together.
 */
using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>
/// The free-pack tile: the tile body's title and picture, a gift beside two pack pictures, and the status strip
/// between two decorative lines that reads "COLLECT NOW" or the countdown.
/// </summary>
internal sealed class FreePackTileLayout : ViewLayout<FreePackTileSubView>
{
    public const float Height = 340f;

    public override string Key => "FreePackTile";

    protected override void Build(LayoutBuilder ui, FreePackTileSubView view)
    {
        var background = ui.Image("Background", view, "SP_FreePackTileBackground").Fill();
        background.Type = ImageType.Sliced;
        view._backgroundImage = background;

        var icon = ui.Image("Icon", view, "SP_FreePackTileIcon").Pin(Alignment.MiddleLeft, new Vector2(200f), new Vector2(Theme.Spacing.M, 10f));
        icon.RaycastTarget = false;
        view._giftImage = icon;
        // Between the icon and the pack pictures, so a long title shrinks rather than running under them.
        var title = ui.Text("Title", view, "Free_Card_Pack", Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.White)
            .Band(Alignment.UpperCenter, 100f, -Theme.Spacing.M);
        // The icon starts at Spacing.M and is 200 wide, so the title begins 20 past it. Only X is
        // replaced; the Y that Band set is kept.
        title.RectTransform.OffsetMin = new Vector2(Theme.Spacing.M + 220f, title.RectTransform.OffsetMin.Y);
        // Counted from the right edge, the first pack picture ends at M + 120 + 170; S is the gap
        // before it.
        title.RectTransform.OffsetMax = new Vector2(-(Theme.Spacing.M + 120f + 170f + Theme.Spacing.S), title.RectTransform.OffsetMax.Y);
        view._freeCardPackLabel = title;

        // The two pictures are 170 wide and 120 apart, so they overlap by 50. With exactly one
        // pack left, only the first is greyed.
        view._bonusImageSecondPack = ui.Image("SecondPack", view, "SP_FreePackCard_M").Pin(Alignment.MiddleRight, new Vector2(170f),
            new Vector2(-Theme.Spacing.M, 30f));
        view._bonusImageFirstPack = ui.Image("FirstPack", view, "SP_FreePackCard_M").Pin(Alignment.MiddleRight, new Vector2(170f),
            new Vector2(-Theme.Spacing.M - 120f, 30f));
        view._bonusImageFirstPack.RaycastTarget = false;
        view._bonusImageSecondPack.RaycastTarget = false;

        var status = ui.Node("Status", view).Band(Alignment.LowerCenter, 96f, Theme.Spacing.S, Theme.Spacing.M);
        view._timerStatusBackgroundImage = ui.Pill("StatusBackground", status, Theme.Colors.Accent)
            .Pin(Alignment.MiddleCenter, new Vector2(560f, 84f));
        view._timerLabel = ui.Label("Timer", status, Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.White)
            .Pin(Alignment.MiddleCenter, new Vector2(540f, 84f));
        view._timerLabel.WordWrap = false;
        // Kept as game objects because the sub view switches the lines on with a ready pack and
        // off while locked.
        view._leftLine = ui.Pill("LeftLine", status, Theme.Colors.Gold).Pin(Alignment.MiddleLeft, new Vector2(140f, 8f), new Vector2(Theme.Spacing.M, 0f)).GameObject;
        view._rightLine = ui.Pill("RightLine", status, Theme.Colors.Gold).Pin(Alignment.MiddleRight, new Vector2(140f, 8f), new Vector2(-Theme.Spacing.M, 0f)).GameObject;

        ui.Body(view, background, null, null, null);
        view._button = ui.Press(view);
    }
}
