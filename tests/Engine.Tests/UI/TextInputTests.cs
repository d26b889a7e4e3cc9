/*
 * Checks editing in a TextInput as a player does it: a click gives focus, typed text and keys
 * reach the field through the host, and Enter or a press elsewhere ends the edit. The constructor
 * builds one field with its label and records both of its events in a single list, so tests can
 * check their order as well as their content.
 */
using Tidecall.Engine.Input;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.UI;

public sealed class TextInputTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly TextInput _input;
    private readonly TextLabel _label;
    private readonly List<string> _events = new();

    public TextInputTests()
    {
        var field = _ui.Image("field", 0, 0, 300, 50);
        _input = field.GameObject.AddComponent<TextInput>();
        _label = _ui.Rect("text", 0, 0, 300, 50, field.Transform).GameObject.AddComponent<TextLabel>();
        _input.TextComponent = _label;
        _input.CharacterLimit = 15;
        _input.OnValueChanged.AddListener(v => _events.Add($"changed {v}"));
        _input.OnEndEdit.AddListener(v => _events.Add($"end {v}"));
        // Stands clear of the field, which ends at x 300, so a click at (450, 450) hits something
        // other than the input.
        _ui.Image("elsewhere", 400, 400, 100, 100);
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Typing_after_a_click_edits_the_text_and_enter_ends_the_edit()
    {
        // Typed before any click: without focus the text must not reach the field.
        _ui.Host.TypeText("lost");
        _ui.Host.Step();
        Assert.Equal("", _input.Text);

        _ui.Host.Click(_ui.ToScreen(10, 10));
        _ui.Host.TypeText("10.0.0.7x");
        _ui.Host.Step();
        _ui.Host.PressKey(Key.Backspace);
        _ui.Host.PressKey(Key.Enter);

        Assert.Equal("10.0.0.7", _input.Text);
        Assert.False(_input.IsFocused);
        // Removing the "x" with Backspace gives the last change, and Enter then ends the edit, so
        // the end event must come after it.
        Assert.Equal("end 10.0.0.7", _events[^1]);
        Assert.Equal("changed 10.0.0.7", _events[^2]);
    }

    [Fact]
    public void Typed_markup_is_shown_literally_and_the_limit_cuts_the_text()
    {
        _ui.Host.Click(_ui.ToScreen(10, 10));
        _ui.Host.TypeText("<b>x</b><br>abcdefghij");
        _ui.Host.Step();

        // The limit of 15 counts the typed characters, tags included: "<b>x</b><br>" is 12 long,
        // which leaves room for "abc".
        Assert.Equal("<b>x</b><br>abc", _input.Text);
        Assert.Equal("<b>x</b><br>abc", _label.VisibleText);
        Assert.All(_label.Layout.Lines.SelectMany(l => l.Runs), run => Assert.False(run.Bold));
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit()
    {
        _ui.Host.Click(_ui.ToScreen(10, 10));
        Assert.True(_input.IsFocused);

        _ui.Host.Click(_ui.ToScreen(450, 450));

        Assert.False(_input.IsFocused);
        // Nothing was typed, so there is no change event, but the edit still ends, with the empty
        // text.
        Assert.Equal(new[] { "end " }, _events);
    }
}
