using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Gameplay.View;
using UI.MVVM.Layout;

namespace UI.MVVM.Gameplay.Tour;

using Theme = Tidecall.Client.Ui.Theme.Theme;

/// <summary>
/// The tour card: on a dark rounded card the back button, the location's flag, "Region N" with the region's
/// name over the location's name and the info button; beneath them the player's own row of the bucket and the
/// energy bar the tour's casts draw on. The help popup lies beside it until the modal layer takes it.
/// </summary>
public sealed class TourLocationCardLayout : ViewLayout<TourLocationCardSubView>
{
    public const float HeaderHeight = 210f;

    /// <summary>The card's size on the reference canvas.</summary>
    public static readonly Vector2 Size = new(1000f, HeaderHeight + LeaderboardRowLayouts.RecordHeight + EnergyBarLayout.Height + 4f * Theme.Spacing.S);

    private const float FlagSize = 130f, BackSize = 130f, InfoSize = 96f;

    public override string Key => "TourLocationCard";

    protected override Vector2? RootSize => Size;

    protected override void Build(LayoutBuilder ui, TourLocationCardSubView view)
    {
        var card = ui.Surface("Card", view, Theme.Card with { Color = Theme.Colors.Toast }).Fill();
        card.RaycastTarget = true;
        var header = ui.Node("Header", card).Band(Alignment.UpperCenter, HeaderHeight);

        view.backButton = ui.Image("BackButton", header, NavigationIcons.KeyOf("back", selected: false))
            .Pin(Alignment.MiddleLeft, new Vector2(BackSize), new Vector2(Theme.Spacing.S, 0f))
            .AddComponent<UIButton>();
        var flag = UIObject.Create<Image>("LocationFlag", header.Transform)
            .Pin(Alignment.MiddleLeft, new Vector2(FlagSize), new Vector2(Theme.Spacing.S + BackSize + Theme.Spacing.S, 0f));
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        var flagLoader = flag.AddComponent<AsyncSpriteLoader>();
        flagLoader._image = flag;
        view.locationFlag = flagLoader;

        var textLeft = Theme.Spacing.S + BackSize + Theme.Spacing.S + FlagSize + Theme.Spacing.M;
        var textRight = Theme.Spacing.M + InfoSize + Theme.Spacing.S;
        view.regionNumber = ui.Text("RegionNumber", header, "Region_Number", Theme.Type.Caption, Alignment.LowerLeft, Theme.Colors.Gold)
            .Pin(Alignment.UpperLeft, new Vector2(200f, HeaderHeight * 0.4f), new Vector2(textLeft, -Theme.Spacing.S));
        view.regionNumber.WordWrap = false;
        view.regionName = ui.RuntimeText("RegionName", header, Theme.Type.Caption, Theme.Colors.White.WithAlpha(0.75f), Alignment.LowerLeft)
            .Fill(textLeft + 200f, Theme.Spacing.S, textRight, HeaderHeight * 0.6f - Theme.Spacing.S);
        view.regionName.WordWrap = false;
        view.locationName = ui.RuntimeText("LocationName", header, Theme.Type.Heading, Theme.Colors.White, Alignment.MiddleLeft)
            .Fill(textLeft, HeaderHeight * 0.42f, textRight, Theme.Spacing.S);
        view.locationName.WordWrap = false;
        view.infoButton = ui.Button("InfoButton", header, LocationArt.InfoIconKey)
            .Pin(Alignment.MiddleRight, new Vector2(InfoSize), new Vector2(-Theme.Spacing.M, 0f));

        var own = LeaderboardRowLayouts.Record<LeaderboardItemViewRecord>(ui, card, "OwnPosition", Theme.Colors.Accent, Theme.Colors.White);
        own.GetRectTransform().Pin(Alignment.UpperCenter, new Vector2(Size.X - 2f * Theme.Spacing.S, LeaderboardRowLayouts.RecordHeight),
            new Vector2(0f, -(HeaderHeight + Theme.Spacing.S)));
        view.ownPositionView = own;

        ui.Place(new EnergyBarLayout(), card).Pin(Alignment.LowerCenter, new Vector2(Size.X - 2f * Theme.Spacing.S, EnergyBarLayout.Height),
            new Vector2(0f, Theme.Spacing.S));

        // The modal layer takes the popup when it opens; until then it lies hidden in the card.
        ui.Place(new TourHelpPopupLayout(), view);
    }
}

/// <summary>
/// The tour fishing screen over the scene: the tour card under the top bar, the tour cast panel at the bottom,
/// the heads-up display and the reel button for reeling, the hook banner and the slow-motion caption, and the
/// lost-fish and catch panels.
/// </summary>
public sealed class TourGameplayLayout : ViewLayout<TourGameplayView>
{
    public const string TemplateKey = "TourGameplayScreen";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, TourGameplayView view)
    {
        ui.Place(new TourCastPanelLayout(), view);
        ui.Place(new HudLayout(), view);
        var reel = ui.Place(new ReelButtonLayout(), view);
        var banner = ui.Place(new HookBannerLayout(), view);
        var caption = ui.Place(new CaptionLayout(), view);
        var lost = ui.Place(new LostFishLayout(), view);

        var card = ui.Place(new TourLocationCardLayout(), view);
        card.Pin(Alignment.UpperCenter, TourLocationCardLayout.Size, new Vector2(0f, -(TopBarLayout.Height + Theme.Spacing.S)));

        var catchPanel = ui.Place(new CatchLayout(), view);
        catchPanel.Pin(Alignment.MiddleCenter, catchPanel.GetRectTransform().SizeDelta, new Vector2(0f, -Theme.Spacing.XL));

        view._viewComponentsList = [reel, banner, caption, lost];
    }
}
