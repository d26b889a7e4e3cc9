/*
 * Tests of labels whose text is built by a function from one or more translations. SetComposedText
 * runs the function at once, and a language change runs it again, until other text is written to
 * the label or the label is destroyed. Each test makes a label tied to its own
 * LocalizationManager, then changes the language and checks the text.
 */
using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Core.Localization;

public sealed class ComposedTranslationTests : IDisposable
{
    private const string Texts = """
        [
          { "Key": "Collect_Now", "Translations": { "EN": "Collect now", "DE": "Jetzt abholen" } },
          { "Key": "Great_Deal", "Translations": { "EN": "Great deal in #VALUE#", "DE": "Angebot in #VALUE#" } },
          { "Key": "Harbour", "Translations": { "EN": "Old Harbour", "DE": "Alter Hafen" } }
        ]
        """;

    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly LocalizationManager _manager;

    public ComposedTranslationTests()
    {
        // The texts must be registered first, because the manager loads them when it is
        // constructed.
        _host.Runtime.Content.RegisterText("Localization", Texts);
        _manager = new LocalizationManager(_host.Runtime.Content, _host.Runtime.Preferences, _host.Runtime.Log);
        _scene = _host.Runtime.Scenes.CreateScene("Texts");
    }

    public void Dispose() => _host.Dispose();

    private TextLabel Label()
    {
        var obj = UIObject.Create("Label");
        var label = obj.AddComponent<TextLabel>();
        // The component is given this test's manager before any text is composed, so the label
        // follows the language changes made here.
        obj.AddComponent<ComposedTranslation>().Manager = _manager;
        _scene.Add(obj);
        return label;
    }

    /// <summary>
    /// Each case gives the composition and its English and German results. Neither can be rebuilt
    /// from a single key: one adds markup and upper case, the other puts one translation inside
    /// another.
    /// </summary>
    public static TheoryData<Func<LocalizationManager, string>, string, string> Compositions => new()
    {
        { m => "<b>" + m.GetTranslation("Collect_Now").ToUpperInvariant() + "</b>", "<b>COLLECT NOW</b>", "<b>JETZT ABHOLEN</b>" },
        { m => m.GetTranslation("Great_Deal").Replace("#VALUE#", m.GetTranslation("Harbour"), StringComparison.Ordinal),
            "Great deal in Old Harbour", "Angebot in Alter Hafen" },
    };

    [Theory]
    [MemberData(nameof(Compositions))]
    public void A_composed_text_is_composed_again_in_the_new_language(Func<LocalizationManager, string> compose, string english, string german)
    {
        var label = Label();

        label.SetComposedText(() => compose(_manager));
        Assert.Equal(english, label.Text);

        _manager.ChangeLanguage("DE");
        Assert.Equal(german, label.Text);
    }

    [Fact]
    public void A_text_written_since_is_left_alone_and_the_latest_composition_is_the_one_followed()
    {
        var label = Label();
        label.SetComposedText(() => _manager.GetTranslation("Harbour"));
        // Replaces the first composition. If both were still followed, the change to German could
        // leave "Alter Hafen" in the label.
        label.SetComposedText(() => _manager.GetTranslation("Collect_Now"));

        _manager.ChangeLanguage("DE");
        Assert.Equal("Jetzt abholen", label.Text);

        // Writing the text directly ends the following, so the change back to English must not
        // overwrite it with "Collect now".
        label.Text = "3h 12m";
        _manager.ChangeLanguage("EN");
        Assert.Equal("3h 12m", label.Text);
    }

    [Fact]
    public void A_destroyed_label_no_longer_follows_the_language()
    {
        var label = Label();
        int composed = 0;
        label.SetComposedText(() =>
        {
            composed++;
            return _manager.GetTranslation("Harbour");
        });

        label.GameObject.Destroy();
        _host.Step();
        _manager.ChangeLanguage("DE");

        // The one call was made by SetComposedText itself; a label still following the language
        // would bring it to 2.
        Assert.Equal(1, composed);
    }
}
