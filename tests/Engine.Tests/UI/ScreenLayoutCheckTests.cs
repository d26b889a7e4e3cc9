/*
 * Seeds small screens with one known fault, or with something that only looks like one, and checks
 * what ScreenLayoutCheck reports. Button and Label build the elements, Check steps the host and
 * runs the check, and Single insists on exactly one fault. Creation order matters throughout,
 * because later elements are drawn over earlier ones. Text widths can be worked out by hand: the
 * fixed metrics give 10 units per character at size 20.
 */
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.Tests.Layout;

namespace Tidecall.Engine.Tests.UI;

/// <summary>The layout check itself, on small seeded screens: it finds each kind of fault and names where it is.</summary>
public sealed class ScreenLayoutCheckTests : IDisposable
{
    private readonly UITestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private UIButton Button(string name, float x, float y, float width, float height)
    {
        var image = _ui.Image(name, x, y, width, height);
        return image.GameObject.AddComponent<UIButton>();
    }

    private TextLabel Label(string name, float x, float y, float width, float height, string text, bool shrink = true)
    {
        var label = _ui.Rect(name, x, y, width, height).GameObject.AddComponent<TextLabel>();
        label.Metrics = new FixedFontMetrics();
        label.FontSize = 20;
        label.ShrinkToFit = shrink;
        label.Text = text;
        return label;
    }

    private List<LayoutFault> Check()
    {
        // The step lets layout and text settle before the check reads them.
        _ui.Host.Step();
        return ScreenLayoutCheck.Run(_ui.Host.Runtime, "seeded");
    }

    /// <summary>
    /// Puts all faults found into the failure message, so an unexpected extra one can be identified
    /// from the test output.
    /// </summary>
    private static LayoutFault Single(List<LayoutFault> faults)
    {
        Assert.True(faults.Count == 1, string.Join("\n", faults));
        return faults[0];
    }

    [Fact]
    public void A_clean_screen_has_no_faults()
    {
        Button("Play", 100, 100, 200, 80);
        Button("Shop", 320, 100, 200, 80);
        Label("Title", 100, 300, 400, 40, "Welcome back, angler");
        // The 18 characters need 180 at size 20 in a box of 100. The label passes because it is
        // allowed to shrink.
        Label("Tight", 100, 400, 100, 40, "Gratis-Kartenpaket");

        var faults = Check();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Play spans 100 to 300 by 100 to 180 and Cancel 250 to 450 by 120 to 200, so they share 50 x
    /// 60 at (250, 120). The pair gives one fault, listed under the first button with the second in
    /// its detail.
    /// </summary>
    [Fact]
    public void Two_buttons_that_overlap_are_named_with_the_rectangle_they_share()
    {
        Button("Play", 100, 100, 200, 80);
        Button("Cancel", 250, 120, 200, 80);

        var fault = Single(Check());

        Assert.Equal("buttons overlap", fault.Kind);
        Assert.Contains("Play", fault.Element);
        Assert.Contains("Cancel", fault.Detail);
        Assert.Equal(new Rect(250, 120, 50, 60), fault.Rect);
        Assert.StartsWith("seeded: buttons overlap: Canvas/Play at (250,120 50x60)", fault.ToString());
    }

    [Fact]
    public void A_button_partly_under_a_bar_drawn_after_it_is_found()
    {
        Button("Cancel", 100, 40, 200, 80);
        // The bar reaches up to y = 60 and the button starts at 40, so a strip 20 high is covered.
        _ui.Image("BottomBar", 0, 0, 1280, 60);

        var fault = Single(Check());

        Assert.Equal("button partly under another element", fault.Kind);
        Assert.Contains("BottomBar", fault.Detail);
    }

    [Fact]
    public void Text_under_an_element_drawn_after_it_is_found_but_not_text_on_its_own_button()
    {
        var play = Button("Play", 100, 100, 200, 80);
        var onButton = Label("Caption", 0, 0, 200, 80, "Play");
        // Without keeping the world position, the label's (0, 0) becomes the button's lower left
        // corner and the caption fills the button.
        onButton.RectTransform.SetParent(play.Transform, worldPositionStays: false);
        Label("Level", 100, 300, 400, 40, "Unlocks at player level 5");
        var wave = _ui.Image("Wave", 150, 325, 300, 6);
        // The check is about what is drawn, so an element that ignores the pointer must still
        // count as a cover.
        wave.RaycastTarget = false;

        var fault = Single(Check());

        Assert.Equal("text under another element", fault.Kind);
        Assert.Contains("Level", fault.Element);
        Assert.Contains("Wave", fault.Detail);
    }

    [Fact]
    public void Text_that_overflows_its_box_is_found_with_its_widths()
    {
        // Seven characters need 70 in a box of 50. Shrinking is off and there is no space to wrap
        // at, so the text has to overflow.
        Label("Amount", 100, 100, 50, 40, "9999999", shrink: false);

        var fault = Single(Check());

        Assert.Equal("text overflows its box", fault.Kind);
        Assert.Contains("Amount", fault.Element);
        Assert.Equal("70 wide in 50 at size 20", fault.Detail);
        Assert.Equal(new Rect(100, 100, 50, 40), fault.Rect);
    }

    [Fact]
    public void Text_cut_by_the_window_edge_is_found()
    {
        var tab = Label("Settings", 1240, 100, 200, 40, "Einstellungen");
        // Aligned left, the 13 characters run from 1240 to 1370 and pass the window's edge at
        // 1280.
        tab.Alignment = Alignment.UpperLeft;

        // Looks for this fault among all those found, so further faults on the same label do not
        // fail the test.
        Assert.Contains(Check(), f => f.Kind == "text cut by the window's edge" && f.Element.Contains("Settings"));
    }

    /// <summary>
    /// A line break is fine where the text has a space or a newline, and a cut where it falls
    /// between two letters of a word.
    /// </summary>
    [Theory]
    [InlineData("Gratis-Kartenpaket holen", new[] { "Gratis-Kartenpak", "et holen" }, true)]
    [InlineData("Überspringen", new[] { "Überspri", "ngen" }, true)]
    [InlineData("Gratis-Kartenpaket holen", new[] { "Gratis-Kartenpaket", "holen" }, false)]
    [InlineData("one\ntwo three", new[] { "one", "two", "three" }, false)]
    public void Lines_that_split_a_word_are_a_word_cut(string text, string[] lines, bool cut)
    {
        Assert.Equal(cut, ScreenLayoutCheck.CutsAWord(text, lines));
    }

    [Fact]
    public void The_face_of_a_card_lying_face_down_is_hidden_not_covered()
    {
        var card = _ui.Rect("Card", 100, 100, 200, 300);
        var body = _ui.Image("Body", 0, 0, 200, 300, card);
        var gained = Label("Gained", 0, 100, 200, 40, "+500");
        gained.RectTransform.SetParent(body.Transform, worldPositionStays: false);
        // Drawn after the body and equally large, it covers the text completely, which counts as
        // hidden. The emblem on it covers only part of the label's box and must not be reported as
        // a partial cover.
        var back = _ui.Image("Back", 0, 0, 200, 300, card);
        _ui.Image("Emblem", 40, 90, 120, 120, back.Transform);

        var faults = Check();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_curtain_over_a_card_scrolled_half_out_of_its_list_hides_the_card_as_far_as_it_shows()
    {
        var list = _ui.Rect("List", 100, 100, 200, 150);
        list.GameObject.AddComponent<RectMask>();
        // The card is 300 high in a list of 150, so the mask clips its upper half, while the title
        // at 100 to 140 stays in view.
        var card = _ui.Rect("Card", 0, 0, 200, 300, list);
        _ui.Image("Body", 0, 0, 200, 300, card);
        Label("Title", 0, 100, 200, 40, "Live event").RectTransform.SetParent(card, worldPositionStays: false);
        // The curtain is clipped by the same mask, so it has to be compared with the visible part
        // of the card. Even half transparent, it counts as hiding what lies below.
        _ui.Image("Curtain", 0, 0, 200, 300, card).Color = new Color(0, 0, 0, 0.6f);

        var faults = Check();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void What_lies_under_a_popup_backdrop_is_not_looked_at()
    {
        Button("Play", 100, 100, 200, 80);
        Button("Shop", 250, 120, 200, 80);
        // The two buttons below overlap and would be a fault on their own. A backdrop over the
        // whole canvas takes them out of the check, while Close, drawn later, stays in it.
        _ui.Image("Dimmer", 0, 0, 1280, 720).Color = new Color(0, 0, 0, 0.6f);
        Button("Close", 500, 500, 100, 60);

        var faults = Check();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
