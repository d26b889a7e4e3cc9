using System.Globalization;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.Gameplay;

/// <summary>
/// One top catch of a duel: the fish's picture, its rarity's colour and its points, or the empty look. A new
/// catch plays "NewCatch"; the same catch shown again plays nothing.
/// </summary>
public class TopCatchDisplayViewComponent : ViewComponent
{
    /// <summary>The points text of the empty slot.</summary>
    public const string EmptyPoints = "--";

    private static readonly Color EmptyFishColor = new(1f, 1f, 1f, 0.5f);
    private static readonly Color EmptyRarityColor = new(0f, 0f, 0f, 0.5f);

    private readonly int newCatch = Animator.StringToHash("NewCatch");

    [Authored]
    internal Image? fishImage;

    [Authored]
    internal Image? fishRarity;

    [Authored]
    internal TextLabel? pointsLabel;

    [Authored]
    internal RarityColorData? rarityColorData;

    [Authored(Optional = true)]
    internal Sprite? defaultFishImage;

    [Authored]
    internal Animator? animator;

    private Duel.CatchTopInfoData? catchTopInfoData;

    /// <summary>The catch last shown, none when empty.</summary>
    internal Duel.CatchTopInfoData? Shown => catchTopInfoData;

    protected override void Initialize()
    {
    }

    /// <summary>
    /// Shows the catch, or the empty look for none. The empty look forgets the catch, so that the same catch
    /// published again (the display hidden and shown within a duel) is shown again rather than left empty.
    /// </summary>
    public void SetData(Duel.CatchTopInfoData? catchTopInfoData)
    {
        if (catchTopInfoData == null)
        {
            fishImage!.Sprite = defaultFishImage;
            fishImage.Color = EmptyFishColor;
            fishRarity!.Color = EmptyRarityColor;
            pointsLabel!.Text = EmptyPoints;
            this.catchTopInfoData = null;
            return;
        }
        if (this.catchTopInfoData != null && this.catchTopInfoData.CatchId == catchTopInfoData.CatchId)
        {
            return;
        }
        ShowCatchAsync(catchTopInfoData).Forget(GameObject.Runtime?.Log, "TopCatchDisplayViewComponent.ShowCatchAsync");
    }

    /// <summary>An animation event of the slot's animator.</summary>
    public void TurnOffAnimator() => animator!.Enabled = false;

    private async Task ShowCatchAsync(Duel.CatchTopInfoData shown)
    {
        try
        {
            pointsLabel!.Text = shown.Points.ToString(CultureInfo.InvariantCulture);
            fishImage!.Sprite = await SpriteLoader.LoadSizedSpriteAsync(shown.ContentKey, SpriteSizes.S);
            fishImage.Color = Color.White;
            fishRarity!.Color = rarityColorData!.GetSingleColor(shown.CatchRarity);
            animator!.Enabled = true;
            animator.Play(newCatch, 0, 0f);
            catchTopInfoData = shown;
        }
        catch (Exception error)
        {
            // A picture that cannot be loaded leaves the slot as it was, and it is tried again with the next showing.
            Runtime.Log.Error($"[{nameof(TopCatchDisplayViewComponent)}] The picture of \"{shown.ContentKey}\" failed: {error.Message}");
        }
    }
}
