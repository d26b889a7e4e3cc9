/*
 * Builds the popup layouts without adding them to a scene and checks what they contain. One test
 * fixes the order and tags of the modal layer's widgets, another collects the localization keys
 * the popups can show and looks each up in the localization file, and the last compares the
 * resource entries with the enum. All of them build from the host's content store, which the
 * constructor fills first.
 */
using System.Text.Json;
using Kavel.Localization.Runtime;
using Tidecall.Engine.Content;
using Tidecall.Engine.Hosting;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework;

/// <summary>The popup layouts built headless: their structure and the texts they can show.</summary>
public sealed class PopupLayoutsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public PopupLayoutsTests() => Tidecall.Client.Art.ArtContent.Register(_host.Runtime.Content);

    public void Dispose() => _host.Dispose();

    private ContentStore Content => _host.Runtime.Content;

    [Fact]
    public void The_modal_layer_holds_the_loader_two_tagged_confirmations_and_the_message_with_the_loader_drawn_last()
    {
        var layer = new ModalPopupsLayout().Build(Content);

        var widgets = layer._viewComponentsList;
        // The order is part of the check, and the tag comparison below relies on the two
        // confirmations coming first.
        Assert.Equal([typeof(ConfirmationPopupViewComponent), typeof(ConfirmationPopupViewComponent), typeof(ContextualMessageViewComponent), typeof(LoaderViewComponent)],
            widgets.Select(widget => widget.GetType()));
        Assert.Equal([ModalPopupsView.DefaultConfirmationTag, ModalPopupsView.DangerousConfirmationTag], widgets.Take(2).Select(widget => widget.Tag));
        // The last child is drawn over its siblings, so the loader covers an open popup or
        // message.
        Assert.Same(widgets[^1].Transform, layer.Transform.Children[^1]);
        Assert.All(widgets, widget => Assert.False(widget.IsVisible()));
    }

    [Fact]
    public void Every_key_the_popups_can_show_has_an_english_and_a_german_text()
    {
        // The default button keys are added by hand, because the popup applies them when a
        // question names none.
        var keys = new HashSet<string>(StringComparer.Ordinal) { ConfirmationPopupViewComponent.DefaultConfirmKey, ConfirmationPopupViewComponent.DefaultDeclineKey };
        foreach (var root in new[] { new ModalPopupsLayout().Build(Content).GameObject, new InsufficientResourcesPopupLayout().Build(Content).GameObject })
        {
            // Popups start hidden, so labels on inactive objects have to be searched as well.
            foreach (var text in root.GetComponentsInChildren<LocalizedText>(includeInactive: true))
            {
                // A label without a key gets its text later and has nothing to look up.
                if (text.LocalizationKey.Length > 0)
                {
                    keys.Add(text.LocalizationKey);
                }
            }
        }
        // The title depends on the resource chosen at opening, so the built label alone would not
        // reveal these keys.
        keys.UnionWith(InsufficientResourcesPopupLayout.Entries.Select(entry => entry.TitleKey));

        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.ContentRoot, "Localization.json")));
        // ToDictionary throws on a repeated key, so a duplicate entry in the file fails the test
        // too.
        var texts = file.RootElement.EnumerateArray().ToDictionary(entry => entry.GetProperty("Key").GetString()!, entry => entry.GetProperty("Translations"));
        // These two known keys guard against a search that finds no labels and would let the loop
        // pass with almost nothing checked.
        Assert.Contains("Cancel", keys);
        Assert.Contains("Go_To_Store", keys);
        foreach (var key in keys)
        {
            Assert.True(texts.TryGetValue(key, out var translations), $"\"{key}\" is not in the localization file.");
            Assert.False(string.IsNullOrWhiteSpace(translations.GetProperty("EN").GetString()), key);
            Assert.False(string.IsNullOrWhiteSpace(translations.GetProperty("DE").GetString()), key);
        }
    }

    [Fact]
    public void The_insufficient_resources_popup_has_one_entry_per_resource()
    {
        var popup = new InsufficientResourcesPopupLayout().Build(Content);

        // Compares whole sequences, so a missing, repeated or misplaced entry fails. A new enum
        // value needs an entry at the matching position.
        Assert.Equal(Enum.GetValues<InsufficientResourcesPopupViewModel.ResourceType>(), popup._configs.Select(config => config.Type));
        Assert.All(popup._configs, config => Assert.NotNull(config.Icon));
    }
}
