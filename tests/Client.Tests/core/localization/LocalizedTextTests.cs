/*
 * Exercises how a TextLabel with a LocalizedText beside it shows a translated key, fills in tokens
 * such as #TIME# and follows language changes. The constructor registers the table as content
 * before it creates the LocalizationManager that is given the same content; Label then builds a
 * label wired to that manager and adds it to the scene. Tests change the label through
 * SetLocalizationKey and the placeholder calls, and switch the language on the manager. Error
 * lines from the host's log collect in _errors for the failure cases.
 */
using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;
using Translation;

namespace Tidecall.Client.Tests.Core.Localization;

public sealed class LocalizedTextTests : IDisposable
{
    /// <summary>
    /// OnlyEnglish has no DE entry, which drives the missing-translation case. The tokens in these
    /// texts have to match the TranslationKeys.PlaceHolderTokens constants, or the replacements
    /// would find nothing.
    /// </summary>
    private const string Texts = """
        [
          { "Key": "Ends_In", "Translations": { "EN": "Ends in #TIME#", "DE": "Endet in #TIME#" } },
          { "Key": "Requires", "Translations": { "EN": "Needs #VALUE1# at #VALUE2#", "DE": "Braucht #VALUE1# ab #VALUE2#" } },
          { "Key": "Play", "Translations": { "EN": "Play", "DE": "Spielen" } },
          { "Key": "OnlyEnglish", "Translations": { "EN": "English" } }
        ]
        """;

    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly LocalizationManager _manager;
    private readonly List<string> _errors = new();

    public LocalizedTextTests()
    {
        _host.Runtime.Content.RegisterText("Localization", Texts);
        // Attached before the manager exists, so an error logged while it is constructed is
        // collected too.
        _host.Runtime.Log.LineLogged += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                _errors.Add(entry.Message);
            }
        };
        _manager = new LocalizationManager(_host.Runtime.Content, _host.Runtime.Preferences, _host.Runtime.Log);
        _scene = _host.Runtime.Scenes.CreateScene("Texts");
    }

    public void Dispose() => _host.Dispose();

    private TextLabel Label(string key, string authored = "authored", bool initializeAtRuntime = false)
    {
        var obj = UIObject.Create("Label");
        var label = obj.AddComponent<TextLabel>();
        label.Text = authored;
        // Manager, key and flag are set before the object joins the scene, because tests read the
        // translated text right after Add, without a host step in between.
        var localized = obj.AddComponent<LocalizedText>();
        localized.Manager = _manager;
        localized.LocalizationKey = key;
        localized.InitializeAtRuntime = initializeAtRuntime;
        _scene.Add(obj);
        return label;
    }

    [Fact]
    public void A_label_shows_its_translation_when_created_and_follows_language_changes()
    {
        var label = Label("Play");
        Assert.Equal("Play", label.Text);

        _manager.ChangeLanguage("DE");

        Assert.Equal("Spielen", label.Text);
    }

    /// <summary>
    /// The flag alone decides here: true leaves the authored text on the label, false looks the key
    /// up at once and shows the error prefix with the empty key after it.
    /// </summary>
    [Theory]
    [InlineData(true, "authored")]
    [InlineData(false, "Error: ")]
    public void An_empty_key_shows_the_authored_text_only_when_the_key_comes_later(bool initializeAtRuntime, string shown)
    {
        var label = Label("", initializeAtRuntime: initializeAtRuntime);

        Assert.Equal(shown, label.Text);
    }

    /// <summary>
    /// There is no fallback to English: once the language is DE, the label shows the error prefix
    /// and the key instead of "English".
    /// </summary>
    [Fact]
    public void A_key_only_in_english_shows_its_error_text_in_another_language()
    {
        var label = Label("OnlyEnglish");

        _manager.ChangeLanguage("DE");

        Assert.Equal("Error: OnlyEnglish", label.Text);
    }

    [Fact]
    public void A_new_countdown_value_replaces_the_token_afresh_and_survives_a_language_change()
    {
        var label = Label("Ends_In");

        label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, "2m 10s");
        // The new value goes into the translation, not into the shown text: after "2m 10s" the
        // label no longer holds #TIME#, so a replacement there would change nothing.
        label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, "2m 09s");
        Assert.Equal("Ends in 2m 09s", label.Text);

        _manager.ChangeLanguage("DE");
        Assert.Equal("Endet in 2m 09s", label.Text);
    }

    [Fact]
    public void The_same_countdown_value_again_allocates_nothing_and_is_shown_again_after_the_key_came_back()
    {
        var label = Label("Ends_In");
        const string value = "<b>6</b>d <b>20</b>h ";
        label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, value);
        var shown = label.Text;
        // Repeats the call once before measuring, so one-time allocations on the repeated path
        // stay outside the count and the loop has to cost exactly zero bytes.
        label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, value);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int tick = 0; tick < 100; tick++)
        {
            label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, value);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Same checks for the identical string object, so a rebuilt text with equal content would
        // fail.
        Assert.Same(shown, label.Text);
        Assert.Equal("Ends in <b>6</b>d <b>20</b>h ", label.Text);

        // The plain translation shown meanwhile (another key and back, or text set from outside) is replaced again.
        label.SetLocalizationKey("Play");
        label.SetLocalizationKey("Ends_In");
        Assert.Equal("Ends in #TIME#", label.Text);
        label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, value);
        Assert.Equal("Ends in <b>6</b>d <b>20</b>h ", label.Text);
        label.Text = "elsewhere";
        // An unchanged value is not enough reason to skip the work: the label now shows
        // "elsewhere", so the text has to be set again.
        label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, value);
        Assert.Equal("Ends in <b>6</b>d <b>20</b>h ", label.Text);

        // A substitution function given in between is not taken for the same value.
        label.ReplacePlaceholderValues(_ => "other");
        label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, value);
        Assert.Equal("Ends in <b>6</b>d <b>20</b>h ", label.Text);
        // The language change reapplies the latest substitution, the countdown value, and not the
        // function that returned "other".
        _manager.ChangeLanguage("DE");
        Assert.Equal("Endet in <b>6</b>d <b>20</b>h ", label.Text);
    }

    /// <summary>
    /// Each call starts again from the plain translation, so the second single call brings #VALUE1#
    /// back and only the 4 stays. A text with several tokens therefore needs one
    /// ReplacePlaceholderValues call that handles them all.
    /// </summary>
    [Fact]
    public void Two_tokens_go_through_one_substitution_while_two_single_replacements_keep_only_the_last()
    {
        var together = Label("Requires");
        var oneByOne = Label("Requires");

        together.ReplacePlaceholderValues(text => text
            .Replace(TranslationKeys.PlaceHolderTokens.Value1, "<b>Pro</b>", StringComparison.Ordinal)
            .Replace(TranslationKeys.PlaceHolderTokens.Value2, "4", StringComparison.Ordinal));
        oneByOne.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Value1, "<b>Pro</b>");
        oneByOne.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Value2, 4);

        Assert.Equal("Needs <b>Pro</b> at 4", together.Text);
        Assert.Equal("Needs #VALUE1# at 4", oneByOne.Text);
    }

    [Fact]
    public void Setting_a_new_key_shows_its_plain_translation_and_keeps_the_substitution_for_language_changes()
    {
        var label = Label("Ends_In");
        label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, "5m");

        label.SetLocalizationKey("Play");
        Assert.Equal("Play", label.Text);

        // Changing the key does not run the kept substitution, so the label would read "Ends in
        // #TIME#" here; the language change is what puts "5m" in.
        label.SetLocalizationKey("Ends_In");
        _manager.ChangeLanguage("DE");
        Assert.Equal("Endet in 5m", label.Text);
    }

    [Fact]
    public void A_substitution_that_throws_is_logged_and_leaves_the_translation()
    {
        var label = Label("Play");

        // The exception does not reach the caller; its message goes to the error log and the label
        // keeps its translation.
        label.ReplacePlaceholderValues(_ => throw new FormatException("bad value"));

        Assert.Equal("Play", label.Text);
        Assert.Contains(_errors, line => line.StartsWith("Error replacing placeholder: bad value", StringComparison.Ordinal));
    }

    [Fact]
    public void A_destroyed_label_no_longer_follows_the_language()
    {
        var label = Label("Play");
        label.GameObject.Destroy();
        _host.Step();

        _manager.ChangeLanguage("DE");

        Assert.Equal("Play", label.Text);
        // The manager outlives its labels, so each label has to unsubscribe when destroyed. A null
        // delegate means no handler is left, which the unchanged text alone would not prove.
        Assert.Null(_manager.OnLanguageChanged);
    }

    [Fact]
    public void A_label_without_the_localized_component_is_reported_by_name_and_left_alone()
    {
        var obj = UIObject.Create("PlainLabel");
        var label = obj.AddComponent<TextLabel>();
        label.Text = "as authored";
        _scene.Add(obj);

        label.SetLocalizationKey("Play");

        Assert.Equal("as authored", label.Text);
        // Compares the whole list, so the missing component has to give exactly one error and no
        // other error may have been logged since the constructor ran.
        Assert.Equal(
            ["LocalizedText component not found on PlainLabel. Make sure you have enabled Localization on the component"],
            _errors);
    }
}
