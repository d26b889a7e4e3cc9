/*
 * Shows the search-for-opponent screen on its own in a menu scene and checks it in two states,
 * searching and confirming. WaitingBackend is installed into the screen's own context and gives it
 * a real ranked view model whose duel calls go to Searching, which never answers, so the search
 * stays open as long as the test needs. The test seeds the records, shows the screen, and later
 * triggers the confirmation on that view model by hand. The context must therefore have run its
 * bindings before the trigger.
 */
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Configs.Analytics;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction.CloudMessage;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.Services.Analytics;
using TidecallClient.Services;
using UI.MVVM.RankedModeScreen.SubViewModels;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.Views;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The search-for-opponent screen in the window: searching with cancel offered, and confirming with cancel greyed.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class SearchForOpponentWindowTests
{
    private const int Width = 540, Height = 960;

    [WindowFact]
    public void The_search_screen_reads_while_searching_and_while_confirming()
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            FixedFrameDelta = 1f / 60f,
            RandomSeed = 3,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        var lines = new List<string>();
        // Subscribed before anything is installed, so messages from the whole set-up are collected
        // too. The check for failed duel requests reads this list.
        runtime.Log.LineLogged += entry => lines.Add(entry.ToString()!);
        ArtContent.Register(runtime.Content);
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime)]);
        var factory = injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        MenuSceneChrome.RegisterTemplates(runtime.Content);
        var chrome = MenuSceneChrome.Build(scene, runtime.Content);
        var screen = new SearchForOpponentLayout().Build(runtime.Content);
        // The screen's own view model sends its calls to a backend that keeps searching.
        var backend = new WaitingBackend(injector.ProjectContainer);
        (screen.GetComponent<ObjectContext>() ?? screen.AddComponent<ObjectContext>()).Installers.Add(backend);
        // The installer is already in the context's list when the screen joins the scene and the
        // first frames run, so its bindings are there when the screen needs its view model.
        screen.Transform.SetParent(chrome.Screens, worldPositionStays: false);
        host.RunFrames(3);

        var shown = runtime.RunOnMainThread(async () =>
        {
            // What the start-up seeds in memory.
            await factory.RepositoryOf<AnalyticEventLocalData>().CreateAsync(new AnalyticEventLocalData { Id = "analytics" });
            // Rank 3 in this record is what the badge and the rank name are checked against below.
            // It is created before InstantShow so that the screen finds it when it appears.
            await factory.RepositoryOf<UserLeagueRecord>().CreateAsync(
                new UserLeagueRecord("record", "u1", "Angler", 1, 100, 3, 1, 0, 1, 1000, 10, 5, 0, 0, false, [], 12, "DE"));
            screen.InstantShow();
        });
        // Fifty frames at 1/60 second give the screen about 0.8 seconds to appear and settle.
        host.RunFrames(50);
        Assert.True(shown.IsCompletedSuccessfully, shown.Exception?.ToString());
        // A failing duel request need not fail the task above, so the log is searched for a line
        // that has both the request and an exception.
        Assert.DoesNotContain(lines, line => line.Contains("RequestDuel", StringComparison.Ordinal) && line.Contains("Exception", StringComparison.Ordinal));
        Assert.Equal(("SP_Rank_3_L", "Lake Master"), (screen._badge!.Sprite!.Key, screen._rankName!.Text));
        Assert.True(screen._cancelButton!.Interactable);
        Save(host, "search-opponent.png");

        // Since the backend never answers, no confirmation would come by itself. The trigger moves
        // the screen from searching to confirming.
        runtime.RunOnMainThread(() =>
        {
            // The backend asks for the confirmation of the opponent it found.
            backend.ViewModel!.DuelConfirmationRequested.Trigger();
            return Task.CompletedTask;
        });
        host.RunFrames(20);
        // Greying is done through the image's material, so that is what is checked, along with the
        // changed title.
        Assert.True(UIMaterials.IsGreyscale(screen._cancelButtonImage!));
        Assert.Equal("Opponent found", screen._title!.Text);
        Save(host, "search-opponent-confirming.png");
        // Stricter than a search for raw keys: a visible label with no text at all fails as well.
        Assert.All(screen.GameObject.GetComponentsInChildren<TextLabel>().Where(label => label.GameObject.ActiveInHierarchy),
            label => Assert.False(label.Text.Length == 0 || label.Text.Contains('#') || label.Text.Contains('_'), $"\"{label.Name}\" shows \"{label.Text}\"."));
    }

    private static void Save(RaylibHost host, string name)
    {
        // Draws one more frame and saves that one, so the picture shows the state after the last
        // change. The size check catches a missing or nearly empty picture.
        var frame = host.RunFrames(1);
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
    }

    /// <summary>The ranked view model of the screen, calling a backend that takes the matchmaking request and keeps searching.</summary>
    private sealed class WaitingBackend(InjectionContainer project) : Installer
    {
        /// <summary>
        /// Null until InstallBindings has run, which happens when the screen's context installs its
        /// bindings.
        /// </summary>
        public RankedModeViewModel? ViewModel { get; private set; }

        public override void InstallBindings()
        {
            // One backend instance serves the cancel, active duel, request and confirm actions, so
            // none of them can get an answer. The other services are the real ones from the
            // project container.
            var backend = new Searching();
            var factory = project.Resolve<IRepositoryFactory>();
            var viewModel = new RankedModeViewModel(factory, project.Resolve<ILogger>(), project.Resolve<ICloudMessageService>(),
                project.Resolve<IGameSceneManager>(), new CancelDuelAction(backend),
                new GetActiveDuelAction(backend, factory, project.Resolve<IDtoConversionService>()), new RequestDuelAction(backend),
                new ConfirmDuelAction(backend), new UpdateUiToSceneAnimationDataAction(factory), new UpdatePlayModeInfoDataAction(factory),
                TimeProvider.System);
            // The view model is created with new here, so Construct is called by hand, before the
            // instance is bound and can be used.
            viewModel.Construct(project.Resolve<IAnalyticService>(), project.Resolve<ILogger>());
            Container.Bind<RankedModeViewModel>().FromInstance(viewModel);
            ViewModel = viewModel;
        }

        private sealed class Searching : ICloudFunctionService
        {
            /// <summary>
            /// Returns a task whose source nobody keeps, so it never completes, fails or times out;
            /// the timeout argument is ignored. Callers awaiting it stay where they are, which
            /// holds the screen in its searching state.
            /// </summary>
            public Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null,
                HttpRequestAwaiter? awaiter = null) => new TaskCompletionSource<TResponse>().Task;

            public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null,
                HttpRequestAwaiter? awaiter = null) => new TaskCompletionSource().Task;

            public string GetServerAddress() => "http://127.0.0.1:1";

            /// <summary>
            /// Stays at zero because no call is ever answered.
            /// </summary>
            public long AnsweredCalls => 0;
        }
    }
}
