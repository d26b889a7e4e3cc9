/*
 * Builds the splash layout on its own, without a scene or a start-up, and checks its popups, its
 * loading bar and its translations. The art content must be registered first, because both the
 * layout and the localization table are read from the same runtime content.
 */
using System.Text.Json.Nodes;
using Kavel.Localization.Runtime;
using Tidecall.Client.App;
using Tidecall.Client.Art;
using Tidecall.Engine.Hosting;
using UI.MVVM;

namespace Tidecall.Client.Tests.App.Splash;

public sealed class SplashScreenLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_splash_carries_its_bar_and_five_popups_and_every_text_it_shows_is_translated_in_both_languages()
    {
        ArtContent.Register(_host.Runtime.Content);

        var splash = new SplashScreenLayout().Build(_host.Runtime.Content);

        // The comparison covers order as well as type and tag, so moving a popup in the layout's
        // list fails here too.
        var widgets = splash._viewComponentsList.Select(widget => (widget.GetType().Name, widget.Tag)).ToList();
        Assert.Equal([
            ("PrivacyPolicyViewComponent", null), ("InternetErrorViewComponent", null), ("MaintenanceViewComponent", null),
            ("ForcedUpdateViewComponent", null), ("ConfirmationPopupViewComponent", SplashScreenView.VIEW_COMPONENT_TAG_USER_ALREADY_CONNECTED_POPUP),
        ], widgets);
        // A popup that started visible would cover the splash before anything had gone wrong.
        Assert.All(splash._viewComponentsList, widget => Assert.False(widget.GameObject.GetComponent<Tidecall.Engine.UIKit.UIContainer>()!.StartVisibility
            is Tidecall.Engine.UIKit.VisibilityState.Visible));
        Assert.NotNull(splash.LoadingBar._loadingForFirstTime);

        // Inactive children are included because hidden popups carry texts too. The four added
        // keys are checked whether or not a LocalizedText holds them, and Distinct drops any
        // repeat.
        var keys = splash.GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true)
            .Select(text => text.LocalizationKey).Where(key => !string.IsNullOrEmpty(key))
            .Concat(["Error", "Sign_Out_Other_Devices", "Retry", "No"])
            .Distinct().ToList();
        Assert.True(_host.Runtime.Content.TryLoadText("Localization", out var text));
        // ToDictionary throws on a repeated key, so a duplicate entry in the table fails the test
        // as well.
        var table = JsonNode.Parse(text)!.AsArray()
            .ToDictionary(entry => (string)entry!["Key"]!, entry => entry!["Translations"]!.AsObject());
        // Lists each gap as key and language: a "Retry" entry with a blank German text gives
        // "Retry DE", and a key absent from the table gives both an EN and a DE line.
        var missing = keys.SelectMany(key => new[] { "EN", "DE" }
                .Where(language => !table.TryGetValue(key!, out var translations) || string.IsNullOrWhiteSpace((string?)translations[language]))
                .Select(language => key + " " + language))
            .ToList();
        Assert.Empty(missing);
        // Guards against a scan that finds almost nothing and so has nothing missing. Four keys
        // are added by hand, so at least twelve others must come from the layout.
        Assert.True(keys.Count > 15, $"Only {keys.Count} texts found.");
    }
}
