/*
 * Builds the object trees behind the location collection screen and wires them into the fields
 * that the view, its row holder and its tile work through. The screen layout creates the list,
 * gives it a row template from the row layout, then hands the list to the view. The row layout
 * puts a header and a tile into the same row, the tile coming from the static card builder. No
 * location data is read here; view models fill the labels and images later, through bindings.
 */
using System.Numerics;
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Home.Locations;

/// <summary>The location collection between the top bar and the navigation bar: one scrolling list of header and tile rows.</summary>
public sealed class LocationCollectionLayout : ViewLayout<LocationCollectionView>
{
    public const string TemplateKey = "LocationCollection";

    private const float BackButtonClearance = 190f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, LocationCollectionView view)
    {
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform).Fill();
        backdrop.Color = Theme.Colors.Panel;
        // The list ends above the navigation bar's back button, which floats over the screen's lower edge.
        var inside = ui.Node("Inside", view).Fill(0f, TopBarLayout.Height, 0f, NavigationLayout.Height + BackButtonClearance);
        var list = UIObject.Create("LocationList", inside).AddComponent<LocationCollectionGroupedListView>()
            .Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        ListLayouts.Scrolling(list, LocationTileViewHolderLayout.TileHeight, Theme.Spacing.S);
        list._viewHolderTemplate = new LocationTileViewHolderLayout().Template(ui.Content);
        // The view's Initialize configures the list through this field without a null check, so it
        // must be set before then.
        view._locationCollectionGroupedListView = list;
    }
}

/// <summary>One row of the collection: a header band with its caption and rule, or a location tile.</summary>
public sealed class LocationTileViewHolderLayout : ComponentLayout<LocationTileViewHolder>
{
    /// <summary>
    /// MarkForRebuild picks between these two: a row showing its header becomes 110 high, one
    /// showing a tile 300.
    /// </summary>
    public const float HeaderHeight = 110f, TileHeight = 300f;

    public override string Key => "LocationTileRow";

    /// <summary>
    /// The width gives up the same S spacing on both sides that the list is inset by, so change the
    /// two together.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(1080f - 2f * Theme.Spacing.S, TileHeight);

    protected override void Build(LayoutBuilder ui, LocationTileViewHolder holder)
    {
        holder._headerHeight = HeaderHeight;
        holder._tileHeight = TileHeight;
        var header = ui.Node("Header", holder);
        header.Fill();
        holder._headerLabel = ui.RuntimeText("Caption", header, Theme.Type.Heading, Theme.Colors.Ink, Alignment.LowerLeft)
            .Fill(Theme.Spacing.XS, 0f, 0f, Theme.Spacing.S);
        var rule = UIObject.Create<Image>("Rule", header).Band(Alignment.LowerCenter, 6f);
        rule.Color = Theme.Colors.Accent;
        rule.RaycastTarget = false;
        // The holder reads the header's active state to choose its height, so a row starts out
        // measured as a tile until SetHeader turns the header on.
        header.GameObject.SetActive(false);
        holder._headerContainer = header.GameObject;

        var tile = LocationTileLayout.Build(ui, holder);
        holder._locationTileSubView = tile;
    }
}

/// <summary>The location card: the place's picture, its name and flag on a dark band, and the licence line beneath.</summary>
public static class LocationTileLayout
{
    public static LocationTileSubView Build(LayoutBuilder ui, Component parent)
    {
        var root = ui.Node("LocationTile", parent);
        root.Fill();
        var tile = root.AddComponent<LocationTileSubView>();
        var picture = ui.Image("Picture", root, "ui_card_panel", Theme.Colors.White).Fill();
        picture.Type = ImageType.Sliced;
        var background = picture.AddComponent<BackgroundImage>();
        background._image = picture;
        // Sprite changes and the grey of a locked location both go through this component, so it
        // must point at the picture made above.
        tile._backgroundImage = background;
        ui.Shade(picture, Alignment.LowerCenter, 150f, 0.6f);

        tile._flagImage = ui.Image("Flag", root, "ui_card_panel").Pin(Alignment.UpperRight, new Vector2(120f, 80f),
            new Vector2(-Theme.Spacing.M, -Theme.Spacing.M));
        // Lets a tap on the flag reach the press area on the root.
        tile._flagImage.RaycastTarget = false;
        tile._locationNameLabel = ui.RuntimeText("Name", root, Theme.Type.Title, Theme.Colors.White, Alignment.MiddleLeft)
            .Band(Alignment.LowerCenter, 80f, 64f, Theme.Spacing.M);
        tile._locationNameLabel.WordWrap = false;
        tile._licenseLabel = ui.RuntimeText("License", root, Theme.Type.Caption, Theme.Colors.White, Alignment.MiddleLeft)
            .Band(Alignment.LowerCenter, 56f, Theme.Spacing.XS, Theme.Spacing.M);
        tile._licenseLabel.WordWrap = false;
        tile._tileButton = ui.Press(root);
        // RefreshBadge later sets the target location on this same condition type, so the name
        // listed here must match the type used there.
        tile._badge = ui.Badge(root, new Vector2(Theme.Spacing.XS, Theme.Spacing.XS), [nameof(BadgeConditionSpecificLocationLureUpgrade)]);
        return tile;
    }
}
