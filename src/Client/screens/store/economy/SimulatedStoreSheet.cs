using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>
/// What the simulated store shows before it takes a real-money purchase, as a platform's payment sheet would: the
/// product's name and description, its price, and Buy and Cancel. It lies on its own canvas over every screen and
/// takes every tap until the player chooses; a sheet destroyed before that (the game restarting) counts as Cancel.
/// </summary>
public sealed class SimulatedStoreSheet : Behaviour
{
    /// <summary>Over the screens and their popups, under the server-not-available overlay.</summary>
    public const int SortOrder = 800;

    private const float PanelHeight = 760f;

    private readonly TaskCompletionSource<bool> _choice = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal UIButton? _buyButton;
    internal UIButton? _cancelButton;
    internal TextLabel? _titleLabel;
    internal TextLabel? _priceLabel;

    /// <summary>True once Buy was pressed, false once Cancel was or the sheet went away.</summary>
    public Task<bool> Choice => _choice.Task;

    /// <summary>Shows the sheet for <paramref name="product"/> in the survivor scene and completes with the player's choice.</summary>
    public static async Task<bool> ConfirmAsync(EngineRuntime runtime, PlatformProduct product)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(product);
        var sheet = Build(new LayoutBuilder(runtime.Content), product);
        runtime.Scenes.SurvivorScene.Add(sheet.GameObject);
        try
        {
            return await sheet.Choice;
        }
        finally
        {
            if (!sheet.IsDestroyed)
            {
                sheet.GameObject.Destroy();
            }
        }
    }

    internal static SimulatedStoreSheet Build(LayoutBuilder ui, PlatformProduct product)
    {
        var root = new GameObject(nameof(SimulatedStoreSheet));
        root.GetRectTransform();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var sheet = root.AddComponent<SimulatedStoreSheet>();

        var scrim = ui.Scrim(sheet);
        scrim.RaycastTarget = true;
        var panel = ui.Surface("Panel", sheet, Theme.PopupPanel).Pin(Alignment.MiddleCenter, new Vector2(Theme.PopupWidth, PanelHeight));
        panel.RaycastTarget = true;
        float inset = Theme.PopupPanel.Padding;
        var metadata = product.Metadata;
        sheet._titleLabel = ui.Label("Title", panel, Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 140f, -Theme.Spacing.M, inset);
        sheet._titleLabel.WordWrap = true;
        sheet._titleLabel.Text = metadata.LocalizedTitle;
        var description = ui.Label("Description", panel, Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.InkSoft)
            .Band(Alignment.UpperCenter, 200f, -(Theme.Spacing.M + 140f), inset);
        description.WordWrap = true;
        description.Text = metadata.LocalizedDescription;
        sheet._priceLabel = ui.Label("Price", panel, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 90f, -(Theme.Spacing.M + 340f), inset);
        sheet._priceLabel.Text = metadata.LocalizedPriceString;

        float half = (Theme.PopupWidth - 2f * inset - Theme.Spacing.S) / 2f;
        sheet._cancelButton = ui.Button("CancelButton", panel, Theme.SecondaryButton, "Cancel")
            .Pin(Alignment.LowerLeft, new Vector2(half, Theme.SecondaryButton.Height), new Vector2(inset, inset));
        sheet._buyButton = ui.Button("BuyButton", panel, Theme.PrimaryButton, "Buy")
            .Pin(Alignment.LowerRight, new Vector2(half, Theme.PrimaryButton.Height), new Vector2(-inset, inset));
        sheet._buyButton.OnClickBehaviour.Event.AddListener(() => sheet._choice.TrySetResult(true));
        sheet._cancelButton.OnClickBehaviour.Event.AddListener(() => sheet._choice.TrySetResult(false));
        return sheet;
    }

    protected override void OnDestroy() => _choice.TrySetResult(false);
}
