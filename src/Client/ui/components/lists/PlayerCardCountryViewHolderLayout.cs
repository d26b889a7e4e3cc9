/*
 * Builds the country row's objects and hands them to the holder's fields, which the holder needs
 * filled before SetData, Select or Deselect, since it uses them without null checks. Creation
 * order matters: the highlight is added to the card before the flag and name, so it is drawn
 * behind them.
 */
using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;
using ThemeStyle = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>One country row: a card with the flag on the left and the name beside it, the highlight behind both.</summary>
internal sealed class PlayerCardCountryViewHolderLayout : ComponentLayout<PlayerCardCountryViewHolder>
{
    /// <summary>The row's height on the reference canvas.</summary>
    public const float RowHeight = 150f;

    private static readonly Vector2 FlagSize = new(132f, 88f);

    public override string Key => "PlayerCardCountryItem";

    protected override Vector2? RootSize => new Vector2(ThemeStyle.PopupWidth, RowHeight);

    protected override void Build(LayoutBuilder ui, PlayerCardCountryViewHolder holder)
    {
        // Half the spacing above and below leaves one full XS gap between two adjoining rows.
        var card = ui.Surface("Card", holder, ThemeStyle.Card).Fill(0f, ThemeStyle.Spacing.XS / 2f, 0f, ThemeStyle.Spacing.XS / 2f);
        holder._itemButton = card.AddComponent<Tidecall.Engine.UIKit.UIButton>();

        var selected = ui.Surface("Selected", card, ThemeStyle.Card with { Color = ThemeStyle.Colors.Accent }).Fill();
        // Takes no raycasts, so a press reaches the card that carries the button.
        selected.RaycastTarget = false;
        selected.GameObject.SetActive(false);
        holder._selectedBackground = selected.GameObject;

        float inset = ThemeStyle.Spacing.M;
        var flag = UIObject.Create<Image>("Flag", card.Transform).Pin(Alignment.MiddleLeft, FlagSize, new Vector2(inset, 0f));
        flag.RaycastTarget = false;
        holder._countryImage = flag;

        // The name starts after the inset, the flag's 132 units and one more M gap.
        holder._countryNameText = ui.Label("Name", card, ThemeStyle.Type.Body, Alignment.MiddleLeft, ThemeStyle.Colors.Ink)
            .Fill(inset + FlagSize.X + ThemeStyle.Spacing.M, 0f, inset, 0f);
    }
}
