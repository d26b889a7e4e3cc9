using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// An image that loads its picture by content key. The last request always wins: a slower earlier load never
/// overwrites a newer picture.
/// </summary>
public sealed class AsyncSpriteLoader : Behaviour
{
    [Authored]
    internal Image? _image;

    internal CancellationTokenSource? imageLoadingCTS;

    /// <summary>Loads the picture stored under the content key.</summary>
    public Task LoadAsync(string addressableKey) => LoadAsync(() => SpriteLoader.LoadSpriteAsync(addressableKey));

    /// <summary>Loads the picture of the content key at a size.</summary>
    public Task LoadSizedAsync(string addressableKey, SpriteSizes spriteSizes) =>
        LoadAsync(() => SpriteLoader.LoadSizedSpriteAsync(addressableKey, spriteSizes));

    /// <summary>
    /// Clears the image at once and shows what the provider answers, unless a newer load started meanwhile. A
    /// provider's failure reaches the caller and leaves its load marked as running, for the next load to cancel.
    /// </summary>
    public async Task LoadAsync(Func<Task<Sprite?>> spriteProvider)
    {
        ArgumentNullException.ThrowIfNull(spriteProvider);
        if (imageLoadingCTS != null)
        {
            imageLoadingCTS.Cancel();
            imageLoadingCTS.Dispose();
            imageLoadingCTS = null;
        }
        if (_image != null)
        {
            _image.Sprite = null;
        }
        var source = new CancellationTokenSource();
        imageLoadingCTS = source;
        var token = source.Token;
        var sprite = await spriteProvider();
        if (token.IsCancellationRequested)
        {
            return;
        }
        if (_image != null)
        {
            _image.Sprite = sprite;
        }
        source.Dispose();
        imageLoadingCTS = null;
    }
}
