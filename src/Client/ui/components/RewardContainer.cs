using BackendAPI.Domain.Logging;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>A reward tile: an item's picture and its amount.</summary>
public interface IRewardContainer : IViewComponent
{
    /// <summary>Shows the picture of <paramref name="spriteKey"/> and "x" with the amount, unless the item is a pack or a bundle.</summary>
    Task SetRewardElementsAsync(VirtualItemReference virtualItemReference, string spriteKey, string rewardAmount);

    /// <summary>Shows the picture of <paramref name="contentKey"/> and, when given, "x" with the amount grouped in thousands.</summary>
    Task SetRewardElementsAsync(string contentKey, int? rewardAmount = null);
}

/// <summary>
/// The reward tile of the screens. Its failures are its own: they are logged as unhandled and the tile's tasks
/// complete normally; a missing picture leaves the image empty but enabled.
/// </summary>
public class RewardContainer : ViewComponent, IRewardContainer
{
    [Authored]
    internal TextLabel? _rewardAmount;

    [Authored]
    internal Image? _rewardImage;

    // Packs and bundles hold several items: an amount of them says nothing on a tile.
    private static readonly Type[] _ignoredTypes = [typeof(VirtualItemLurePack), typeof(VirtualItemItemBundle), typeof(VirtualItemSeasonPassProduct)];

    private ILogger? _logger;

    public void Construct(ILogger logger) => _logger = logger;

    protected override void Initialize()
    {
    }

    public async Task SetRewardElementsAsync(VirtualItemReference virtualItemReference, string spriteKey, string rewardAmount)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(virtualItemReference);
            bool ignored = Array.IndexOf(_ignoredTypes, virtualItemReference.Config.GetType()) >= 0;
            SetAmount(ignored ? string.Empty : "x" + rewardAmount);
            await SetImageAsync(spriteKey);
        }
        catch (Exception error)
        {
            Report(error);
        }
    }

    public async Task SetRewardElementsAsync(string contentKey, int? rewardAmount = null)
    {
        try
        {
            SetAmount(rewardAmount is { } amount ? "x" + amount.FormatNumberWithSpace() : string.Empty);
            await SetImageAsync(contentKey);
        }
        catch (Exception error)
        {
            Report(error);
        }
    }

    private void SetAmount(string text)
    {
        if (_rewardAmount != null)
        {
            _rewardAmount.Text = text;
        }
    }

    private async Task SetImageAsync(string key)
    {
        var sprite = await SpriteLoader.LoadSizedSpriteAsync(key, SpriteSizes.M);
        if (_rewardImage == null || _rewardImage.IsDestroyed)
        {
            return;
        }
        _rewardImage.Sprite = sprite;
        _rewardImage.Enabled = true;
    }

    private void Report(Exception error)
    {
        if (_logger != null)
        {
            _logger.LogUnhandledException(error);
        }
        else
        {
            GameObject.Runtime?.Log.Unhandled(error, $"{nameof(RewardContainer)} on \"{Name}\"");
        }
    }
}
