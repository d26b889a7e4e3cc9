/*
 * Checks what a ViewLayout builds: the object tree, the components on it and the ways a build can
 * fail. Layouts take their pictures from a ContentStore, and a registered layout is loaded from
 * that store as a template whose Build makes a new screen on each call.
 */
using System.Numerics;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Ui.Framework.Layout;

public sealed class ViewLayoutTests
{
    private readonly ContentStore _content = new(Path.GetTempPath());

    [Fact]
    public void A_layout_that_leaves_an_authored_reference_unassigned_fails_naming_it()
    {
        // With the title left out, the build throws instead of returning a half-wired screen, and
        // lists the gap as type, field and object name.
        var error = Assert.Throws<UnassignedReferenceException>(() => new ScreenLayout(assignTitle: false).Build(_content));

        Assert.Equal(["Screen._title on \"TestScreen\""], error.References);
        Assert.Contains("ScreenLayout", error.Message);
    }

    [Fact]
    public void A_registered_layout_builds_a_fresh_detached_screen_with_its_context_container_and_sub_views_bound_into_it()
    {
        new ScreenLayout(parts: 2).Register(_content);

        var template = _content.Load<SceneObjectTemplate>("TestScreen").Result;
        var first = template.Build();
        var second = template.Build();

        Assert.NotSame(first, second);
        // Building doesn't put the object into a scene; that is left to the caller.
        Assert.Null(first.Scene);
        Assert.NotNull(first.GetComponent<Screen>());
        Assert.NotNull(first.GetComponent<ObjectContext>());
        var container = first.GetComponent<UIContainer>()!;
        Assert.Equal(VisibilityState.Hidden, container.StartVisibility);
        Assert.Equal(0.5f, first.GetComponent<UIContainerAnimator>()!.ShowAnimation.Duration);
        var parts = first.GetComponentsInChildren<Part>(includeInactive: true);
        Assert.Equal(["Part0", "Part1"], parts.Select(part => part.Name));
        // Each part's binding lists that part alone, so neither part is bound through its
        // neighbour.
        Assert.All(parts, part => Assert.Equal([part], part.GameObject.GetComponent<ContextBinding>()!.Components));
        Assert.Empty(AuthoredReferences.FindUnassigned(first));
    }

    /// <summary>
    /// A small widget with one picture and one caption. The picture is looked up while building, so
    /// the key passed in decides whether the build succeeds.
    /// </summary>
    private sealed class IconLayout(string spriteKey) : ViewLayout<Widget>
    {
        public override string Key => "Icon";

        protected override Vector2? RootSize => new(120f, 120f);

        protected override void Build(LayoutBuilder ui, Widget view)
        {
            ui.Image("Icon", view, spriteKey).Pin(Alignment.UpperRight, new(48f, 48f), new(-8f, -8f));
            ui.Text("Caption", view, "Claim", 32f).Band(Alignment.LowerCenter, 40f);
        }
    }

    [Fact]
    public void Pictures_come_by_content_key_and_a_missing_one_fails_the_build_naming_the_key()
    {
        _content.Register("icon_star", () => new Sprite("icon_star", new Vector2(64f, 64f)));

        var widget = new IconLayout("icon_star").Build(_content);
        var missing = Assert.Throws<InvalidOperationException>(() => new IconLayout("icon_moon").Build(_content));

        var icon = widget.GameObject.GetComponentInChildren<Image>()!;
        Assert.Equal("icon_star", icon.Sprite!.Key);
        // Pinning to the upper right puts the minimum anchor at (1, 1), and 48 by 48 is the size
        // given to Pin.
        Assert.Equal((new Vector2(1f, 1f), new Vector2(48f, 48f)), (icon.RectTransform.AnchorMin, icon.RectTransform.SizeDelta));
        Assert.Equal("Claim", widget.GameObject.GetComponentInChildren<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
        // This widget layout adds no context of its own, whereas the screen layout above does.
        Assert.Null(widget.GameObject.GetComponent<ObjectContext>());
        Assert.Contains("\"icon_moon\"", missing.Message);
    }
}
