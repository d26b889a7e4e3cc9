/*
 * Builds in code the node tree of the season pass rewards tab and fills the fields its views read
 * at run time. The tab layout adds the scrolling list, makes the row template and places the
 * featured panel, then links them to each other and to the tab view. The row layout builds three
 * widgets through one shared method and then reworks the third into the bank. Nothing here reads
 * season data: labels, icons and visible states come later from the view models' bindings, so a
 * part whose field stays unset keeps its built look.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;
using UI.MVVM.SeasonPassScreen;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>The rewards tab: the reward track filling the page, with the featured Champion reward floating at its foot.</summary>
internal sealed class SeasonPassRewardsTabLayout : ViewLayout<SeasonPassRewardsTabSubView>
{
    /// <summary>
    /// Sets both the panel's own height and the list's bottom padding, so a change here moves the
    /// two together.
    /// </summary>
    public const float FeaturedHeight = 190f;

    public override string Key => "SeasonPassRewardsTab";

    protected override void Build(LayoutBuilder ui, SeasonPassRewardsTabSubView view)
    {
        var listObject = ui.Node("RewardList", view).Fill(0f, 0f, 0f, 0f);
        var list = listObject.AddComponent<SeasonPassRewardListView>();
        // Rows are set up at the regular height; a Champion or bank row reports its greater height
        // through NotifyHeightChanged once it gets its data.
        ListLayouts.Scrolling(list, SeasonPassRewardViewHolderLayout.RegularHeight, Theme.Spacing.S);
        // Room under the last row, so the bank row scrolls clear of the featured panel.
        list.Padding = new RectOffset(0, 0, (int)Theme.Spacing.S, (int)(FeaturedHeight + Theme.Spacing.M));
        var hit = listObject.AddComponent<Image>();
        hit.Color = Theme.Roles.HitArea;
        // The one template carries all three widgets, so a recycled row can turn from a regular
        // tier into a Champion tier or the bank by switching widgets, without being rebuilt.
        list._viewHolderTemplate = new SeasonPassRewardViewHolderLayout().Template(ui.Content);
        var featured = ui.Place(new SeasonPassFeaturedRewardLayout(), view);
        featured.Pin(Alignment.LowerCenter, new Vector2(ChallengesListView.RowWidth - 2f * Theme.Spacing.M, FeaturedHeight), new Vector2(0f, Theme.Spacing.S));
        // The list subscribes to the panel's OnClick in OnInitialized only if this field is set by
        // then, and ShowFeatured does nothing while it is null.
        list.featuredRewardViewComponent = featured;
        view.rewardListView = list;
    }
}

/// <summary>The featured Champion reward: a gold-edged card with the reward's picture, name and amount, pressed to go to its row.</summary>
internal sealed class SeasonPassFeaturedRewardLayout : ViewLayout<SeasonPassFeaturedRewardViewComponent>
{
    public override string Key => "SeasonPassFeaturedReward";

    /// <summary>
    /// The list shows and hides the panel by switching its GameObject on and off, so the view's own
    /// visibility simply starts as Visible.
    /// </summary>
    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, SeasonPassFeaturedRewardViewComponent view)
    {
        // The gold rim fills the whole view and the card lies inset by 6 on each side, which
        // leaves a gold border 6 units wide.
        var rim = ui.Surface("Rim", view, Theme.Card with { Color = Theme.Colors.Gold }).Fill();
        var card = ui.Surface("Card", rim, Theme.Card with { Color = Theme.Colors.Toast }).Fill(6f, 6f, 6f, 6f);
        // The button sits on the rim, the outermost surface, and the card, plate, icon and arrow
        // give up raycasts so that they don't take the press from it. The view uses this field
        // without a null check, so it must be set.
        view.scrollToButton = rim.AddComponent<UIButton>();
        card.RaycastTarget = false;
        var plate = ui.Image("IconPlate", card, "ui_dot_panel", Theme.Colors.Gold.WithAlpha(0.25f))
            .Pin(Alignment.MiddleLeft, new Vector2(140f), new Vector2(Theme.Spacing.S, 0f));
        plate.RaycastTarget = false;
        // This sprite is what the panel shows until the reward's own icon has loaded; an empty
        // icon key or a failed load leaves it in place.
        view.rewardIcon = ui.Image("Icon", plate, "Reward_Lure_S").Pin(Alignment.MiddleCenter, new Vector2(110f));
        view.rewardIcon.PreserveAspect = true;
        view.rewardIcon.RaycastTarget = false;
        // Texts start after the 140-unit plate, with one small gap before it and one after it.
        float left = 140f + 2f * Theme.Spacing.S;
        ui.Text("Caption", card, "Season_Featured_Reward", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.Gold)
            .Fill(left, Theme.Spacing.S, 260f, 120f);
        // No key is given because the name changes with the featured reward; OnNameChanged sets
        // it. The 260 keeps the text clear of the amount, which is 150 wide and ends 110 from the
        // right edge: 150 + 110 = 260.
        view.rewardNameLabel = ui.RuntimeText("Name", card, Theme.Type.Body, Theme.Colors.White, Alignment.MiddleLeft)
            .Fill(left, 64f, 260f, Theme.Spacing.S);
        view.rewardNameLabel.WordWrap = false;
        view.rewardAmountLabel = ui.Label("Amount", card, Theme.Type.Heading, Alignment.MiddleRight, Theme.Colors.White)
            .Pin(Alignment.MiddleRight, new Vector2(150f, 80f), new Vector2(-110f, 0f));
        var arrow = ui.Image("Arrow", card, "ui_dot_panel", Theme.Colors.Gold).Pin(Alignment.MiddleRight, new Vector2(72f), new Vector2(-Theme.Spacing.S, 0f));
        arrow.RaycastTarget = false;
        ui.Image("Glyph", arrow, "ui_chevron", Theme.Colors.Ink).Fill(8f, 8f, 8f, 8f).RaycastTarget = false;
    }
}

/// <summary>
/// One row of the track holding its three widgets: the regular row (Free and Pro tiers), the Champion row in
/// gold and the bonus bank; the holder's height is the active widget's.
/// </summary>
internal sealed class SeasonPassRewardViewHolderLayout : ComponentLayout<SeasonPassRewardViewHolder>
{
    /// <summary>
    /// Each height goes into its widget's preferedHeight, which SetActiveReward copies to the row's
    /// layout element. A fresh row starts at 220, so a regular tier changes nothing, while a
    /// Champion tier raises it to 250 and notifies the list.
    /// </summary>
    public const int RegularHeight = 220, ChampionHeight = 250, BankHeight = 330;

    /// <summary>
    /// Shared by Reward and Bank, whose column offsets are computed from the same sizes and must
    /// stay in step.
    /// </summary>
    private const float IconSize = 130f, BadgeSize = 124f, StatusWidth = 300f;

    public override string Key => "SeasonPassRewardRow";

    protected override Vector2? RootSize => new Vector2(ChallengesListView.RowWidth, RegularHeight);

    protected override void Build(LayoutBuilder ui, SeasonPassRewardViewHolder holder)
    {
        // The holder reads its PreferredHeight from this element; without it the row would report
        // a height of 0.
        holder.layoutElement = holder.AddComponent<LayoutElement>();
        holder.layoutElement.PreferredHeight = RegularHeight;
        holder._sizeFitter = holder.AddComponent<ContentSizeFitter>();
        holder._sizeFitter.VerticalFit = FitMode.PreferredSize;
        // The fitter is set to follow the preferred height but starts switched off, so adding it
        // here does not yet resize the row.
        holder._sizeFitter.Enabled = false;
        // Free and Pro tiers share this widget. The Pro caption does no harm on a Free tier,
        // because the binding hides the pass tag there and shows the free label instead.
        holder.regularReward = Reward<SeasonPassRewardSubView>(ui, holder, "RegularReward", RegularHeight, Theme.Colors.PanelHeader, "Season_Pass_Pro");
        holder.championReward = Reward<SeasonPassRewardSubView>(ui, holder, "ChampionReward", ChampionHeight, Theme.Colors.Gold.WithAlpha(0.3f),
            "Season_Pass_Champion");
        var bank = Reward<SeasonPassBankRewardSubView>(ui, holder, "BankReward", BankHeight, Theme.Colors.PanelHeader, "Season_Pass_Pro");
        Bank(ui, bank);
        holder.bankReward = bank;
        // Only the regular widget starts active, matching the height set above; SetActiveReward
        // later keeps exactly the widget of the slot's kind switched on.
        holder.championReward.GameObject.SetActive(false);
        holder.bankReward.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the parts common to all three widgets and stores each in the field its bindings use.
    /// The type parameter lets the bank get its subclass from the same code, while height, tint and
    /// pass caption are what differ between the kinds.
    /// </summary>
    private static TWidget Reward<TWidget>(LayoutBuilder ui, Component holder, string name, int height, Color tint, string passKey)
        where TWidget : SeasonPassRewardSubView, new()
    {
        var node = ui.Node(name, holder);
        node.Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        var widget = node.AddComponent<TWidget>();
        widget.preferedHeight = height;
        float pad = Theme.Spacing.M;
        var card = ui.Surface("Card", node, Theme.Card with { Color = tint }).Fill();
        card.RaycastTarget = false;

        // The mark is 20 larger than the badge and shifted 10 left and 10 up, so it shows as an
        // even ring of 10 around it: 144 against 124.
        var mark = ui.Image("CurrentTier", card, "ui_dot_panel", Theme.Colors.Gold)
            .Pin(Alignment.UpperLeft, new Vector2(BadgeSize + 20f), new Vector2(pad - 10f, -Theme.Spacing.S + 10f));
        mark.RaycastTarget = false;
        widget.currentTierImageGo = mark.GameObject;
        var badge = ui.Image("TierBadge", card, "ui_dot_panel", Theme.Colors.White)
            .Pin(Alignment.UpperLeft, new Vector2(BadgeSize), new Vector2(pad, -Theme.Spacing.S));
        badge.RaycastTarget = false;
        ui.Text("TierCaption", badge, "Season_Tier", Theme.Type.TrackBadge, Alignment.MiddleCenter, Theme.Colors.InkSoft).Band(Alignment.UpperCenter, 36f, -14f);
        widget.rewardTierLabel = ui.Label("Tier", badge, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill(0f, 40f, 0f, 10f);

        float left = pad + BadgeSize + Theme.Spacing.M;
        var plate = ui.Image("RewardPlate", card, "ui_dot_panel", Theme.Colors.White.WithAlpha(0.12f))
            .Pin(Alignment.UpperLeft, new Vector2(IconSize + 30f), new Vector2(left, -Theme.Spacing.S + 8f));
        plate.RaycastTarget = false;
        widget.rewardImage = ui.Image("RewardIcon", plate, "Currency_Coins_M").Pin(Alignment.MiddleCenter, new Vector2(IconSize));
        widget.rewardImage.PreserveAspect = true;
        widget.rewardImage.RaycastTarget = false;
        // Keeps its raycasts, unlike the plate, because it is a button; the binding shows it only
        // when the reward is a lure pack.
        var info = ui.Image("ContentInfo", plate, "icon_info", Theme.Colors.White).Pin(Alignment.LowerRight, new Vector2(60f), new Vector2(14f, -14f));
        widget.rewardContentInfoButton = info.AddComponent<UIButton>();
        widget.rewardAmountLabel = ui.Label("Amount", card, Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.UpperLeft, new Vector2(230f, 80f), new Vector2(left + IconSize + 30f + Theme.Spacing.S, -Theme.Spacing.S - 40f));

        // The free label and the pass tag take almost the same spot. They never show together,
        // since one needs the required pass to be Free and the other needs it not to be.
        var free = ui.Text("FreeLabel", card, "Season_Free", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.Neutral)
            .Pin(Alignment.UpperLeft, new Vector2(230f, 48f), new Vector2(left + IconSize + 30f + Theme.Spacing.S, -Theme.Spacing.S - 120f));
        widget.freeLabelGo = free.GameObject;
        var pass = ui.Surface("PassTag", card, Theme.Card with { Color = Theme.Colors.Gold })
            .Pin(Alignment.UpperLeft, new Vector2(230f, 52f), new Vector2(left + IconSize + 30f + Theme.Spacing.S, -Theme.Spacing.S - 118f));
        pass.RaycastTarget = false;
        ui.Text("Caption", pass, passKey, Theme.Type.TileCaption, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        widget.seasonPassTypeGo = pass.GameObject;

        // Uses the regular height in the taller widgets too, so the lock, check mark and claim
        // button stand equally far from the top in each kind of row.
        var status = ui.Node("Status", card).Pin(Alignment.UpperRight, new Vector2(StatusWidth, RegularHeight - 2f * Theme.Spacing.S),
            new Vector2(-pad, -Theme.Spacing.S));
        widget.statusGo = status.GameObject;
        // Lock, check mark and claim button may overlap because SeasonPassRewardRowState.Of turns
        // on exactly one: claimed gives the check mark, otherwise claimable gives the button and
        // not claimable gives the lock.
        var locked = ui.Image("Lock", status, "icon_lock", Theme.Colors.Neutral).Pin(Alignment.MiddleRight, new Vector2(96f), new Vector2(-Theme.Spacing.S, 0f));
        locked.PreserveAspect = true;
        locked.RaycastTarget = false;
        widget.lockIconGo = locked.GameObject;
        var check = ui.Image("CheckMark", status, "icon_check", Theme.Colors.Accent).Pin(Alignment.MiddleRight, new Vector2(96f), new Vector2(-Theme.Spacing.S, 0f));
        check.PreserveAspect = true;
        check.RaycastTarget = false;
        widget.checkMarkIconGo = check.GameObject;
        widget.claimButton = ui.Button("Claim", status, Theme.PrimaryButton, "Claim")
            .Pin(Alignment.MiddleRight, new Vector2(StatusWidth, Theme.PrimaryButton.Height - 20f));
        // Parented to the card, not to the status node. When a tier is reached but needs a higher
        // pass than the player's, the state switches the status node off and this button on; as a
        // child of that node it would vanish with it.
        widget.getPassToClaimButton = ui.Button("GetPass", card, Theme.PrimaryButton with { Fill = Theme.Colors.Gold, Label = Theme.Colors.Ink }, "Season_Get_Pass")
            .Pin(Alignment.UpperRight, new Vector2(StatusWidth, Theme.PrimaryButton.Height - 20f), new Vector2(-pad, -Theme.Spacing.S - 38f));

        // No field is set for this: the widget's Awake searches its children, inactive ones
        // included, so the view has to stay somewhere below the widget's node.
        var packInfo = ui.Place(new LurePackInfoLayout(), card);
        packInfo.Pin(Alignment.UpperLeft, new Vector2(LurePackInfoLayout.Width, LurePackInfoLayout.Height), new Vector2(left + IconSize, -Theme.Spacing.S));
        return widget;
    }

    /// <summary>The bank's own lines under the row: what a step pays and the bank's amount out of its most.</summary>
    private static void Bank(LayoutBuilder ui, SeasonPassBankRewardSubView bank)
    {
        // Found by the name Reward gives the surface; renaming it there makes this lookup fail.
        var card = bank.Transform.Find("Card")!.GameObject.GetComponent<Image>()!;
        float pad = Theme.Spacing.M;
        // The bank asks for no pass and shows its amount on its own line: the row's amount, track and pass tag make way for its title.
        foreach (var part in new[] { bank.rewardAmountLabel!.GameObject, bank.freeLabelGo!, bank.seasonPassTypeGo! })
        {
            part.SetActive(false);
        }
        // With the fields cleared, the inherited bindings skip these parts; otherwise the pass
        // type binding would switch the free label or the tag back on. This has to follow the
        // loop, which still reads the fields.
        bank.rewardAmountLabel = null;
        bank.freeLabelGo = null;
        bank.seasonPassTypeGo = null;
        // Starts at the same offset as the amount label it replaces, so the title lines up with
        // the text column of the other rows.
        var title = ui.Text("BankTitle", card, "Season_Bonus_Bank", Theme.Type.CardTitle, Alignment.MiddleLeft, Theme.Colors.Gold)
            .Pin(Alignment.UpperLeft, new Vector2(420f, 70f), new Vector2(pad + BadgeSize + Theme.Spacing.M + IconSize + 30f + Theme.Spacing.S, -Theme.Spacing.S - 40f));
        title.WordWrap = false;
        // The localized text holds the #VALUE1# and #VALUE2# marks, which BankDescription replaces
        // with the step's reward and its token price. The band of 90 fits in the 110 units the
        // bank row has beyond a regular one.
        bank.bankDescriptionLabel = ui.Paragraph("BankDescription", card, "Season_Bonus_Bank_Description", Theme.Type.Caption, Theme.Colors.Card,
            Alignment.MiddleLeft).Band(Alignment.LowerCenter, 90f, pad - 10f, pad);
        // The width of 340 is split into 150 for the amount held, 40 for the slash and 150 for the
        // maximum, which therefore starts at 150 + 40 = 190.
        var amounts = ui.Node("BankAmounts", card).Pin(Alignment.UpperLeft, new Vector2(StatusWidth + 40f, 60f),
            new Vector2(pad + BadgeSize + Theme.Spacing.M + IconSize + 30f + Theme.Spacing.S, -Theme.Spacing.S - 120f));
        bank.bankRewardAmountLabel = ui.Label("BankAmount", amounts, Theme.Type.Body, Alignment.MiddleRight, Theme.Colors.White)
            .Pin(Alignment.MiddleLeft, new Vector2(150f, 60f));
        ui.Label("Separator", amounts, Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.Neutral)
            .Pin(Alignment.MiddleLeft, new Vector2(40f, 60f), new Vector2(150f, 0f)).Text = "/";
        bank.maxAmountLabel = ui.Label("MaxAmount", amounts, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Neutral)
            .Pin(Alignment.MiddleLeft, new Vector2(150f, 60f), new Vector2(190f, 0f));
    }
}
