using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;
using Tidecall.Client.Ui.Components;
using Looks = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The casual cast panel.</summary>
public sealed class CastPanelLayout() : CastPanelLayout<CasualCastSubView, CastSubViewModel>(TemplateKey)
{
    public const string TemplateKey = "CastPanel";
}

/// <summary>The duel cast panel.</summary>
public sealed class DuelCastPanelLayout() : CastPanelLayout<DuelCastSubView, CastSubViewModel>("DuelCastPanel");

/// <summary>The live-event cast panel; its screen's purchase popup is found on the screen.</summary>
public sealed class EventCastPanelLayout() : CastPanelLayout<EventCastSubView, EventCastSubViewModel>("EventCastPanel");

/// <summary>The tour cast panel; its tour screen is the one it lies on.</summary>
public sealed class TourCastPanelLayout() : CastPanelLayout<TourCastSubView, TourCastSubViewModel>("TourCastPanel");

/// <summary>
/// A cast panel over the lower screen: a row of one button per power-up of the game data (its picture, "x" and
/// the owned amount, a gold outline while equipped) above the large cast button. The variants share the look.
/// </summary>
public abstract class CastPanelLayout<TPanel, TViewModel>(string key) : ViewLayout<TPanel>
    where TPanel : CastSubView<TViewModel>, new()
    where TViewModel : CastSubViewModel
{
    public const float CastButtonWidth = 560f;
    public const float CastButtonHeight = 210f;
    public const float PowerUpSize = 200f;
    public const float PowerUpGap = 36f;

    /// <summary>The power-ups of the game data, by config id, with the picture key of their asset-map entry.</summary>
    public static IReadOnlyList<(string PowerUpId, string PictureKey)> PowerUps { get; } =
    [
        ("powerupspeedreel", "PowerUp_SteadyReel"),
        ("powerupsteadyhands", "PowerUp_ComboCharm"),
        ("powerupluckycatch", "PowerUp_LuckyLure"),
        ("powerupweight", "PowerUp_GoldenHook"),
    ];

    public override string Key => key;

    protected override void Build(LayoutBuilder ui, TPanel view)
    {
        var cast = ui.Widget<CastButtonViewComponent>("CastButton", view)
            .Pin(Alignment.LowerCenter, new Vector2(CastButtonWidth, CastButtonHeight), new Vector2(0f, 230f));
        var castButton = ui.Button("Button", cast, Looks.PrimaryButton, "Cast", out var caption);
        castButton.Fill();
        caption.FontSize = Looks.Type.Display;
        caption.Color = Looks.Colors.White;
        cast._castButton = castButton;
        view._viewComponentsList.Add(cast);

        float rowWidth = PowerUps.Count * PowerUpSize + (PowerUps.Count - 1) * PowerUpGap;
        var row = ui.Node("PowerUps", view).Pin(Alignment.LowerCenter, new Vector2(rowWidth, PowerUpSize), new Vector2(0f, 500f));
        for (int i = 0; i < PowerUps.Count; i++)
        {
            var (id, picture) = PowerUps[i];
            var button = ui.Widget<PowerUpButtonViewComponent>("PowerUp_" + id, row)
                .Pin(Alignment.MiddleLeft, new Vector2(PowerUpSize), new Vector2(i * (PowerUpSize + PowerUpGap), 0f));
            PowerUpButton(ui, button, id, picture);
        }
    }

    private static void PowerUpButton(LayoutBuilder ui, PowerUpButtonViewComponent button, string id, string picture)
    {
        // A gold rim behind the card: the equipped look. The unequipped look is the start.
        var outline = ui.Image("Outline", button, "ui_frame", Looks.Colors.Gold);
        outline.Type = ImageType.Sliced;
        outline.RaycastTarget = false;
        outline.Fill(-10f, -10f, -10f, -10f);
        outline.Enabled = false;
        var background = ui.Surface("Background", button, Looks.Card);
        background.Color = Looks.Colors.Panel.WithAlpha(0.92f);
        background.Fill();
        // Nothing is owned until the panel has read the inventory.
        var tap = background.AddComponent<Tidecall.Engine.UIKit.UIButton>();
        tap.Interactable = false;
        var icon = ui.Image("Icon", background, picture + "_S").Pin(Alignment.UpperCenter, new Vector2(128f), new Vector2(0f, -14f));
        // Each power-up's own picture, by its id; a power-up the table lacks keeps its asset-map picture (and is logged).
        if (ui.Content.Load<PowerUpsImageData>(PowerUpsImageData.ContentKey) is { Task.IsCompletedSuccessfully: true } pictures &&
            pictures.Result.GetIcon(id) is { } own)
        {
            icon.Sprite = own;
        }
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var amount = ui.Label("Amount", background, Looks.Type.Body, Alignment.MiddleCenter, Looks.Colors.Ink)
            .Band(Alignment.LowerCenter, 56f, offsetY: 8f);
        amount.Text = "x0";
        button._powerUpType = id;
        button._powerUpButton = tap;
        button._powerUpBackgroundImage = background;
        button._powerUpOutlineImage = outline;
        button._powerUpImage = icon;
        button._powerUpAmountText = amount;
    }
}
