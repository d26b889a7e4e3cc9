/*
 * Checks how AsyncSpriteLoader deals with overlapping and failing loads. Completion sources stand
 * in for picture providers, so a test decides in which order the pictures arrive and then reads
 * the image and the loader's cancellation source.
 */
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class AsyncSpriteLoaderTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public async Task The_last_request_wins_even_when_the_first_picture_arrives_last()
    {
        var image = UIObject.Create<Image>("Picture");
        var loader = image.AddComponent<AsyncSpriteLoader>();
        loader._image = image;
        _fixture.Add(loader);
        var first = new TaskCompletionSource<Sprite?>();
        var second = new TaskCompletionSource<Sprite?>();
        image.Sprite = new Sprite("old", new(8f), default);

        var firstLoad = loader.LoadAsync(() => first.Task);
        // Starting a load clears the old picture at once, before the provider has answered.
        Assert.Null(image.Sprite);
        var secondLoad = loader.LoadAsync(() => second.Task);
        second.SetResult(new Sprite("second", new(8f), default));
        await secondLoad;
        // The first picture arrives after the second is already shown, and its late result must be
        // dropped without an error reaching the awaiting caller.
        first.SetResult(new Sprite("first", new(8f), default));
        await firstLoad;

        Assert.Equal("second", image.Sprite?.Key);
        Assert.Null(loader.imageLoadingCTS);
    }

    [Fact]
    public async Task A_failing_provider_reaches_the_caller_and_the_next_load_takes_over()
    {
        var image = UIObject.Create<Image>("Picture");
        var loader = image.AddComponent<AsyncSpriteLoader>();
        loader._image = image;
        _fixture.Add(loader);

        await Assert.ThrowsAsync<IOException>(() => loader.LoadAsync(() => Task.FromException<Sprite?>(new IOException("gone"))));
        // A failed load leaves its cancellation source in place, whereas a finished one leaves
        // null, so the next load has to start with an old source present.
        Assert.NotNull(loader.imageLoadingCTS);
        await loader.LoadAsync(() => Task.FromResult<Sprite?>(new Sprite("next", new(8f), default)));

        Assert.Equal("next", image.Sprite?.Key);
    }
}
