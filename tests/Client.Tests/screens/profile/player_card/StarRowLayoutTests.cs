/*
 * Builds a star row inside a running headless host and checks that its container is visible and
 * that it holds StarCount stars. The art content is registered before the LayoutBuilder is created
 * on it, and the host is disposed after the test.
 */
using Tidecall.Client.Art;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

/// <summary>The star row built on a node that is already live in the scene, as the player card's best-catch panel builds it.</summary>
public sealed class StarRowLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LayoutBuilder _ui;

    public StarRowLayoutTests()
    {
        ArtContent.Register(_host.Runtime.Content);
        _ui = new LayoutBuilder(_host.Runtime.Content);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_live_row_without_a_container_gets_a_visible_one_so_the_stars_enable_and_show()
    {
        var failures = new List<string>();
        // Subscribed before the build, so an exception that the runtime only logs, during the
        // build or the steps, still fails the test.
        _host.Runtime.Log.LineLogged += entry =>
        {
            if (entry.Exception != null)
            {
                failures.Add(entry.Exception.Message);
            }
        };
        StarsViewComponent? stars = null;
        _host.Run(() =>
        {
            var row = _ui.Node("Stars", UIObject.Create("Panel").GetRectTransform());
            stars = StarRowLayout.Build(_ui, row, 56f, 10f);
            return Task.CompletedTask;
        });
        // The checks come after the host has stepped, so they see the row once it has lived in the
        // scene.
        _host.Step(1f / 60f, 2);

        Assert.Empty(failures);
        Assert.Equal(VisibilityState.Visible, stars!.GetComponent<UIContainer>()!.VisibilityState);
        Assert.Equal(StarRowLayout.StarCount, stars._stars.Count);
    }
}
