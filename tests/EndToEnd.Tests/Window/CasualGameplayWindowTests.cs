using Gameplay.Domain.Model;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The casual fishing screen over a location in the window: idle with the card, the cast panel and both bars, and a landed catch.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class CasualGameplayWindowTests
{
    private const int Width = 540, Height = 960;
    private const string Location = "meadow_millpond";

    [WindowFact]
    public void The_casual_screen_reads_over_the_water_when_idle_and_with_a_catch()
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
        ArtContent.Register(runtime.Content);
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime)]);
        var factory = injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        LocationView.Build(runtime, scene, "lake");
        MenuSceneChrome.RegisterTemplates(runtime.Content);
        var chrome = MenuSceneChrome.Build(scene, runtime.Content);
        var screen = new CasualGameplayLayout().Build(runtime.Content);
        screen.Transform.SetParent(chrome.Screens, worldPositionStays: false);
        host.RunFrames(3);

        var shown = runtime.RunOnMainThread(async () =>
        {
            var regions = factory.RepositoryOf<Region>();
            await regions.CreateAsync(new Region(regions, factory.RepositoryOf<AssetMapEntry>(), LocalizationManager.Instance, "meadow", 1,
                [new Location(regions, Location, 1, [])]));
            var playMode = (await factory.RepositoryOf<PlayModeInfoData>().GetAsync(_ => true)).Single();
            playMode.GameMode = GameMode.Casual;
            playMode.LocationId = Location;
            await factory.RepositoryOf<PlayModeInfoData>().UpdateAsync(playMode);
            await factory.RepositoryOf<StateTransitionData>().CreateAsync(new StateTransitionData { CurrentState = "FishingStateIdle" });
            screen.SetLocationId(Location);
            screen.InstantShow();
        });
        host.RunFrames(90);
        Assert.True(shown.IsCompletedSuccessfully, shown.Exception?.ToString());
        var card = screen.GameObject.GetComponentInChildren<LocationCardCasualSubView>(includeInactive: true)!;
        var cast = screen.GameObject.GetComponentInChildren<CasualCastSubView>(includeInactive: true)!;
        Assert.True(card.IsVisible() && cast.IsVisible(), "The idle screen shows no card or no cast panel.");
        Assert.Equal(("Region 1", "Millpond"), (card._regionNumberLabel!.Text, card._locationNameLabel!.Text));
        Save(host, "casual-idle.png");

        var panel = screen.GameObject.GetComponentInChildren<CatchSubView>(includeInactive: true)!;
        var landed = runtime.RunOnMainThread(async () =>
        {
            // As after the cast: the cast panel and the card have left, the player's account is known.
            cast.InstantHide();
            card.InstantHide();
            await factory.RepositoryOf<UserAccountInfo>().CreateAsync(new UserAccountInfo("account", "player", "Angler", "DE", "en"));
            var assetMap = factory.RepositoryOf<AssetMapEntry>();
            var fishes = factory.RepositoryOf<VirtualItemFish>();
            var items = factory.RepositoryOf<VirtualItemBase>();
            var fish = new VirtualItemFish(factory.RepositoryOf<Region>(), factory.RepositoryOf<FishUpgradeLevelConfig>(), "fish_perch",
                FishRarity.Rare, 10, 1, 0.2f, 1.5f, 12f, 40f, assetMap);
            await items.CreateAsync([fish, new VirtualItemCurrency(CatchSubView.CoinsConfigId, assetMap), new VirtualItemSeasonPassToken(VirtualItemSeasonPassToken.ID_DEFAULT, assetMap)]);
            var rewards = new List<VirtualItemReference> { new(items, 45, CatchSubView.CoinsConfigId), new(items, 3, VirtualItemSeasonPassToken.ID_DEFAULT) };
            UserCatchRecord Record(int level, float weight, int points) =>
                new(Guid.NewGuid().ToString(), null, "fish_perch", rewards, weight, 31.4f, level, points, true, 0.4f, "Fish_Perch", fishes);
            await factory.RepositoryOf<CurrentCatch>().CreateAsync(new CurrentCatch(Guid.NewGuid().ToString(), null, true, Record(2, 0.8f, 140),
                Record(3, 0.9f, 160), rewards, []));
            panel.Show();
        });
        host.RunFrames(200);
        Assert.True(landed.IsCompletedSuccessfully, landed.Exception?.ToString());
        Assert.True(panel.IsVisible());
        Save(host, "casual-catch.png");
        Assert.All(screen.GameObject.GetComponentsInChildren<TextLabel>().Where(label => label.GameObject.ActiveInHierarchy),
            label => Assert.False(label.Text.Contains('#') || label.Text.StartsWith("Error: ", StringComparison.Ordinal),
                $"\"{label.Name}\" shows \"{label.Text}\"."));
    }

    private static FrameCapture Save(RaylibHost host, string name)
    {
        var frame = host.RunFrames(1);
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
        return frame;
    }
}
