/*
 * Builds the anglers-career screen in code and fills the fields that the view and its rows later
 * work through. The screen's Build lays out backdrop, header, close button and list, then hands
 * the list a row template made by the second layout. That row layout creates each part of a row
 * and stores it in the holder, whose SetData only switches, moves and fills what was built here. A
 * part left unassigned would therefore fail when the first row is bound, not while building.
 */
using System.Numerics;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.AnglersCareerScreen;

/// <summary>The anglers career over the whole screen: the title, the close button and the track of levels.</summary>
public sealed class AnglersCareerLayout : ViewLayout<AnglersCareerView>
{
    public const string TemplateKey = "AnglersCareer";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, AnglersCareerView view)
    {
        // Takes up pointer input over the whole screen, so that a tap beside the controls does not
        // reach what lies beneath.
        var backdrop = ui.Surface("Backdrop", view, Theme.Card with { Color = Theme.Colors.Panel }).Fill();
        backdrop.RaycastTarget = true;
        var header = ui.Surface("Header", view, Theme.Card with { Color = Theme.Colors.PanelHeader }).Band(Alignment.UpperCenter, 160f, 0f);
        ui.Text("Title", header, "AnglersCareer_Title", Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.White).Fill();
        view.closeButton = ui.Button("CloseButton", header, "icon_close").Pin(Alignment.MiddleRight, new Vector2(110f), new Vector2(-Theme.Spacing.S, 0f));
        // The 160 at the top is the header's height, so the track starts right below it; change
        // the two together.
        var list = UIObject.Create<AnglersCareerListView>("Track", view.Transform).Fill(Theme.Spacing.S, 160f, Theme.Spacing.S, 0f);
        // The list is given the same height constant that sizes the row's root, so scroll offsets
        // and drawn rows agree.
        ListLayouts.Scrolling(list, AnglersCareerRowLayout.Height, 0f);
        list._viewHolderTemplate = new AnglersCareerRowLayout().Template(ui.Content);
        view.anglersCareerListView = list;
    }
}

/// <summary>One level of the track: the level badge on the line, up to three rewards, and a region tile where one opens.</summary>
internal sealed class AnglersCareerRowLayout : ComponentLayout<AnglersCareerRewardViewHolder>
{
    public const float Height = 360f;
    /// <summary>
    /// The 1080 reference width less the track's margin on both sides, so a row is as wide as the
    /// list that holds it.
    /// </summary>
    private const float Width = 1080f - 2f * Theme.Spacing.S;

    public override string Key => "AnglersCareerRow";

    protected override Vector2? RootSize => new Vector2(Width, Height);

    protected override void Build(LayoutBuilder ui, AnglersCareerRewardViewHolder holder)
    {
        holder.canvasGroup = holder.AddComponent<CanvasGroup>();
        // The level line comes in two halves of 360 / 2 = 180 each, because SetData switches the
        // part above the badge and the part below it separately.
        var upper = ui.Image("UpperConnection", holder, "ui_card_panel", Theme.Colors.Accent).Pin(Alignment.UpperLeft, new Vector2(12f, Height / 2f), new Vector2(104f, 0f));
        holder.upperConnectionContainer = upper.GameObject;
        var tail = ui.Image("Tail", holder, "ui_card_panel", Theme.Colors.Accent).Pin(Alignment.LowerLeft, new Vector2(12f, Height / 2f), new Vector2(104f, 0f));
        holder.tailContainer = tail.GameObject;
        // Centred on the line: 40 + 140 / 2 = 110, the same as 104 + 12 / 2. Moving one means
        // moving the other.
        var badge = ui.Pill("Level", holder, Theme.Colors.PanelHeader).Pin(Alignment.MiddleLeft, new Vector2(140f), new Vector2(40f, 0f));
        holder.levelLabel = ui.Label("Value", badge, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.White).Fill();

        // Build has nothing to await with, so it blocks here until the colours are loaded; the
        // three cards then share the one object.
        var rarities = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
        for (int i = 0; i < 3; i++)
        {
            // Three rewards leave the right of the row to a region tile.
            var card = ui.Surface("Reward" + i, holder, Theme.Card).Pin(Alignment.UpperLeft, new Vector2(150f, 230f), new Vector2(196f + i * 160f, -Theme.Spacing.S));
            var element = card.AddComponent<AnglersCareerSingleRewardElement>();
            element.rarityColorData = rarities;
            element.lureRarity = ui.Pill("Rarity", card, Theme.Colors.Neutral).Band(Alignment.UpperCenter, 10f);
            // Only a fish reward shows its rarity.
            element.lureRarity.GameObject.SetActive(false);
            element.rewardIcon = ui.Image("Icon", card, "ui_card_panel").Pin(Alignment.UpperCenter, new Vector2(110f), new Vector2(0f, -30f));
            element.rewardIcon.PreserveAspect = true;
            // The icon's own rectangle, which SetElement moves for each kind of reward, so the
            // offset given above is only a starting position.
            element.iconRT = element.rewardIcon.GetComponent<RectTransform>();
            // A narrow card: its name a little under the caption size, so that "Level-up" stays one word on its line.
            element.rewardName = ui.Label("Name", card, Theme.Type.TileCaption, Alignment.MiddleCenter, Theme.Colors.Ink).Band(Alignment.LowerCenter, 70f, Theme.Spacing.XS, 4f);
            // The order of adding matters: SetData puts reward i into element i, and the number of
            // cards added is the most rewards a row can show.
            holder.anglersCareerAllRewards.Add(element);
        }

        var tile = ui.Surface("RegionTile", holder, Theme.Card with { Color = Theme.Colors.PanelHeader })
            .Pin(Alignment.UpperRight, new Vector2(360f, 230f), new Vector2(-Theme.Spacing.XS, -Theme.Spacing.S));
        holder.regionTile = tile.GameObject;
        // The 90 kept free at the bottom holds the two labels below, 50 + 36 = 86 high together.
        holder.regionBackground = ui.Image("Background", tile, "ui_card_panel").Fill(Theme.Spacing.XS, Theme.Spacing.XS, Theme.Spacing.XS, 90f);
        holder.regionBackground.PreserveAspect = false;
        holder.regionNameLabel = ui.Label("Name", tile, Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.White).Band(Alignment.LowerCenter, 50f, 36f);
        holder.regionNumberLabel = ui.Label("Number", tile, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White).Band(Alignment.LowerCenter, 36f, 2f);
    }
}
