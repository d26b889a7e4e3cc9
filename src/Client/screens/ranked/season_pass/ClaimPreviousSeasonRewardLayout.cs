/*
 * Builds the popup for a finished season's rewards and stores the parts in the fields of
 * ClaimPreviousSeasonRewardSubView, which fills them later. The reward tiles and the bank's coins
 * are two containers over the same area of the panel. The tiles start visible and the bank hidden;
 * the view's binding handlers then switch one on and the other off.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>
/// The finished season's popup over a scrim: the title, a row of three reward tiles or the bank's coins with their
/// line, and the collect button.
/// </summary>
public sealed class ClaimPreviousSeasonRewardLayout : ViewLayout<ClaimPreviousSeasonRewardSubView>
{
    /// <summary>The reward tiles of the popup.</summary>
    public const int RewardTiles = 3;

    private const float PanelHeight = 860f;

    public override string Key => "ClaimPreviousSeasonReward";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, ClaimPreviousSeasonRewardSubView view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        panel.RaycastTarget = true;
        var header = ui.Surface("Header", panel, Theme.Card with { Color = Theme.Colors.PanelHeader }).Band(Alignment.UpperCenter, 150f);
        header.RaycastTarget = false;
        // Created without a key, since the view sets the title's key in Initialize.
        view.titleLabel = ui.RuntimeText("Title", header, Theme.Type.Title, Theme.Colors.White).Fill(Theme.Spacing.M, 0f, Theme.Spacing.M, 0f);
        view.titleLabel.WordWrap = false;

        var regular = ui.Node("RegularRewards", panel).Fill(Theme.Spacing.M, 190f, Theme.Spacing.M, 230f);
        // The tiles and the gaps between them: three tile widths and two gaps.
        float width = RewardTiles * RewardContainerLayout.Width + (RewardTiles - 1) * Theme.Spacing.M;
        for (int tile = 0; tile < RewardTiles; tile++)
        {
            var container = ui.Place(new RewardContainerLayout(), regular);
            container.GameObject.Name = "RewardTile" + tile;
            view._viewComponentsList.Add(container);
            // Centres the row in the panel. The offset is that of a tile's middle: with three
            // tiles it comes to minus one tile width and gap, then 0, then plus one tile width and
            // gap.
            container.Pin(Alignment.MiddleCenter, new Vector2(RewardContainerLayout.Width, RewardContainerLayout.Height),
                new Vector2(-width / 2f + RewardContainerLayout.Width / 2f + tile * (RewardContainerLayout.Width + Theme.Spacing.M), 0f));
        }
        view.regularRewardsContainer = regular.GameObject;

        var bank = ui.Node("BankReward", panel).Fill(Theme.Spacing.M, 190f, Theme.Spacing.M, 230f);
        view.claimYourRewardsLabel = ui.RuntimeText("BankLine", bank, Theme.Type.Heading, Theme.Colors.Ink).Band(Alignment.UpperCenter, 90f);
        var coins = ui.Image("BankIcon", bank, "Currency_Coins_M").Pin(Alignment.MiddleCenter, new Vector2(170f), new Vector2(-120f, -40f));
        coins.PreserveAspect = true;
        coins.RaycastTarget = false;
        view.bankAmountLabel = ui.Label("BankAmount", bank, Theme.Type.Display, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Pin(Alignment.MiddleCenter, new Vector2(300f, 120f), new Vector2(110f, -40f));
        // Hidden at first because it covers the same area as the tiles; OnBankReward switches it
        // on.
        bank.GameObject.SetActive(false);
        view.bankRewardContainer = bank.GameObject;

        // ShowAndAwaitConfirmAsync waits for a press of this button before it hides the popup, so
        // the popup cannot finish without it.
        view.collectButton = ui.Button("Collect", panel, Theme.PrimaryButton, "Collect")
            .Pin(Alignment.LowerCenter, new Vector2(460f, Theme.PrimaryButton.Height), new Vector2(0f, Theme.Spacing.L));
    }
}
