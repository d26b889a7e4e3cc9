using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>The account and settings pages' changes, made through their view models against the local backend, across restarts.</summary>
/// <remarks>
/// These switch the game's language; they run alone, so that no test translating outside a frame (through the
/// manager of the engine named last) meets their German.
/// </remarks>
[Collection(LanguageChangingCollection.Name)]
public sealed class AccountOverLoopbackTests
{
    private static InjectionContainer Menu(BootHarness game) =>
        SceneContext.Find(game.Runtime.Scenes.GetSceneByName(GameSceneManager.MenuSceneName)!)!.Container!;

    private static T Resolve<T>(BootHarness game) where T : class => Menu(game).Resolve<T>();

    private static void OnMainThread(BootHarness game, Func<Task> work)
    {
        var done = game.Runtime.RunOnMainThread(work);
        game.RunUntil(() => done.IsCompleted);
        done.GetAwaiter().GetResult();
    }

    private static (UserAccountInfo Account, string? DeviceId, string? Preset, string UserId) Facts(BootHarness game)
    {
        var factory = Resolve<IRepositoryFactory>(game);
        return (factory.RepositoryOf<UserAccountInfo>().Get(_ => true).Single(),
            factory.RepositoryOf<LocalGameData>().Get(_ => true).Single().DeviceUniqueIdentifier,
            factory.RepositoryOf<GraphicsSettings>().Get(_ => true).Single().CurrentConfig?.GraphicConfigName,
            Resolve<IUserService>(game).CurrentUser!.UserId);
    }

    [Fact]
    public async Task A_rename_german_and_the_low_preset_survive_a_restart_and_a_deleted_account_starts_afresh()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        var first = Facts(game);
        Assert.Equal(("Unknown", "EN"), (first.Account.CountryCode, first.Account.LanguageCode));

        OnMainThread(game, async () =>
        {
            await Resolve<PlayerCardAccountInfoSubViewModel>(game).ChangeNameAsync("anna");
            await Resolve<PlayerCardSelectLanguageSubViewModel>(game).ChangeLanguageAsync("DE");
            await Resolve<PlayerCardSelectGraphicsConfigSubViewModel>(game).ChangeLocalGraphicsSettingsAsync("Low");
        });
        Assert.Equal("DE", ((LocalizationManager)Resolve<ILocalizationManager>(game)).CurrentLanguageCode);

        // The game ends before it starts again, so its hub connection is gone.
        game.Host.Dispose();
        await using (var restarted = BootHarness.SamePlayerAs(game))
        {
            // The terms were accepted on this installation already.
            restarted.Boot();
            restarted.RunUntil(() => restarted.HomeRequests > 0);
            var kept = Facts(restarted);
            Assert.Equal((first.UserId, "ANNA", "DE", "Low"), (kept.UserId, kept.Account.DisplayName, kept.Account.LanguageCode, kept.Preset));
            // A new engine reads the language the ended game stored on the device.
            Assert.Equal("DE", ((LocalizationManager)Resolve<ILocalizationManager>(restarted)).CurrentLanguageCode);

            OnMainThread(restarted, () => Resolve<PlayerCardAccountSettingsSubViewModel>(restarted).DeleteAccount());
            Assert.True(restarted.Runtime.Application.QuitRequested);
            restarted.Host.Dispose();

            await using var afresh = BootHarness.SamePlayerAs(restarted);
            afresh.BootToHome();
            var fresh = Facts(afresh);
            Assert.NotEqual(first.UserId, fresh.UserId);
            Assert.NotEqual(first.DeviceId, fresh.DeviceId);
            Assert.NotEqual("ANNA", fresh.Account.DisplayName);
        }
    }

    [Fact]
    public async Task A_language_change_turns_a_home_text_composed_before_it_into_the_new_language()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        var tile = game.Runtime.FindFirstObjectByType<FreePackTileSubView>(includeInactive: true)!;
        game.RunUntil(() => tile.IsVisible() && tile._timerLabel!.VisibleText == "COLLECT NOW");

        OnMainThread(game, () => Resolve<PlayerCardSelectLanguageSubViewModel>(game).ChangeLanguageAsync("DE"));

        // At once: a later refresh of the tile's record would set the text afresh and hide a text left behind.
        Assert.Equal("JETZT ABHOLEN", tile._timerLabel!.VisibleText);
    }
}
