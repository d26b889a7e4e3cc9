/*
 * Registers the audio set-up, the game's initialization manager and the handlers that fill tokens
 * in challenge descriptions. InstallBindings only records bindings: it adds the two start-up
 * singletons, then hands over to a helper that puts each handler under one shared contract type
 * and ends with the replacer that uses them. The order of the handler bindings carries meaning, so
 * it is part of the behaviour and not just layout.
 */
using Helpers.Challenges.Handlers;
using Helpers.Challenges;
using Tidecall.Client.App.Startup;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Engine.Injection;

namespace Tidecall.Client.App.Installers;

/// <summary>The audio set-up and the challenge texts' token handlers.</summary>
public sealed class GameplayInstaller : Installer
{
    public override void InstallBindings()
    {
        // Both are eager, so they are made without waiting for another class to inject them.
        Container.BindInterfacesAndSelfTo<AudioInitializer>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<GameInitializationManager>().AsSingle().Eager();
        BindChallengeDescriptionTokenReplacer();
    }

    /// <summary>The 18 handlers in the order the replacer tries them, then the replacer itself.</summary>
    private void BindChallengeDescriptionTokenReplacer()
    {
        // Each handler is bound to the same base type, so the bindings add up to a list instead of
        // replacing one another. FishNameHandler is tried first and StreakHandler last; a new
        // handler's line decides its turn.
        Container.Bind<ChallengeDescriptionTokensHandler>().To<FishNameHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<RarityHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<RegionHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<LocationHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<PlayModeHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<CatchBonusHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<ProLicenseHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<ItemTypeHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<RankedMatchHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<CurrencyHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<PackNameHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<CollectableTypeHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<PerkTypeHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<PowerupTypeHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<FishAdvantageHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<PointsAdvantageHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<StarsHandler>().AsSingle();
        Container.Bind<ChallengeDescriptionTokensHandler>().To<StreakHandler>().AsSingle();
        // Bound under its interfaces and its own type, so a consumer can ask for either and share
        // one replacer.
        Container.BindInterfacesAndSelfTo<ChallengeDescriptionTokenReplacer>().AsSingle().Eager();
    }
}
