using Actions;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Core.Repository;
using Tidecall.Client.Tests.Data.Conversion;
using Tidecall.Engine.Device;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;

namespace Tidecall.Client.Tests.Actions;

/// <summary>
/// The installed record store with the account, settings and hall-of-fame actions bound as transients, as the game's
/// installers bind them, over a recording backend. Switching the language, setting the haptics switch and every
/// repository change the tests watch are written into one <see cref="Events"/> list, so their order can be checked.
/// </summary>
internal sealed class InjectedActions : IDisposable
{
    public InjectedActions()
    {
        Localization = new LanguageRecorder(Events);
        Haptics = new HapticsRecorder(Events);
        Store = new InstalledRepositories(binder =>
        {
            binder.Bind<IFlagInfoService>().To<FlagInfoService>().AsSingle();
            binder.Bind<IHaptics>().FromInstance(Haptics).AsSingle();
            binder.BindInterfacesAndSelfTo<ChangeDisplayNameAction>().AsTransient();
            binder.BindInterfacesAndSelfTo<ChangeCountryCodeAction>().AsTransient();
            binder.BindInterfacesAndSelfTo<ChangeLanguageAction>().AsTransient();
            binder.BindInterfacesAndSelfTo<ToggleAmbientSoundAction>().AsTransient();
            binder.BindInterfacesAndSelfTo<ToggleSoundEffectsAction>().AsTransient();
            binder.BindInterfacesAndSelfTo<ToggleVibrationAction>().AsTransient();
            binder.BindInterfacesAndSelfTo<ToggleUseImperialSystemAction>().AsTransient();
            binder.BindInterfacesAndSelfTo<UpdateGraphicsSettingsAction>().AsTransient();
            binder.BindInterfacesAndSelfTo<AcceptTermsOfServiceAction>().AsTransient();
            binder.BindInterfacesAndSelfTo<GetHallOfFameDataAction>().AsTransient();
        }, Localization);
        Conversion = Store.Container.Resolve<IDtoConversionService>();
    }

    public List<string> Events { get; } = [];

    public RecordingCloudFunctions Backend => Store.Backend;

    public LanguageRecorder Localization { get; }

    public HapticsRecorder Haptics { get; }

    public InstalledRepositories Store { get; }

    public IDtoConversionService Conversion { get; }

    public T Action<T>() where T : notnull => Store.Container.Resolve<T>();

    public IRepository<T> Of<T>() where T : class, IItem => Store.Of<T>();

    public void Put<T>(params T[] records) where T : class, IItem => Of<T>().CreateAsync(records).AsTask().Wait();

    public List<T> All<T>() where T : class, IItem => Of<T>().GetAsync(_ => true).AsTask().Result.ToList();

    /// <summary>Writes each change of the repository into <see cref="Events"/> as the label and the record.</summary>
    public void Watch<T>(string label, Func<T, object?> shown) where T : class, IItem
    {
        var repository = Of<T>();
        repository.ItemChanged += record => Events.Add($"{label} changed: {shown(record)}");
    }

    public void Dispose() => Store.Dispose();

    /// <summary>The game's texts; only the language switch is recorded.</summary>
    internal sealed class LanguageRecorder(List<string> events) : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode) => events.Add("language " + languageCode);
    }

    /// <summary>A vibration switch that records each setting.</summary>
    internal sealed class HapticsRecorder(List<string> events) : IHaptics
    {
        private bool _enabled = true;

        public bool Enabled
        {
            get => _enabled;
            set
            {
                _enabled = value;
                events.Add("haptics " + value);
            }
        }

        public void Pulse(HapticStrength strength)
        {
        }
    }
}
