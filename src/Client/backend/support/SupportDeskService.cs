using BackendAPI.Domain.Support;
using BackendAPI.Infrastructure;
using Kavel.Repository.Client;
using Tidecall.Engine.Device;
using TidecallClient.Data.Runtime;

namespace BackendAPI.Services_Abstraction
{
    /// <summary>Opens the customer-support FAQ with what support needs to know about the device, the player and the build.</summary>
    public interface ISupportDeskService
    {
        /// <summary>Completes once the FAQ has been asked to open; it does not wait for the player to leave it.</summary>
        Task ShowFaqAsync();
    }
}

namespace BackendAPI.Services
{
    using BackendAPI.Services_Abstraction;

    /// <summary>
    /// Collects eight support facts (device model, type and name, operating system, the player's display name and
    /// id, the client version and the environment), twice: as plain metadata and as typed issue fields, and opens
    /// the support desk's FAQ with both. Nothing is kept between calls: every call reads the player's account
    /// record and the environment afresh.
    /// </summary>
    public sealed class SupportDeskService : ISupportDeskService
    {
        private readonly IUserService _userService;
        private readonly IRepositoryFactory _repositoryFactory;
        private readonly Application _application;
        private readonly EnvironmentConfiguration _environment;
        private readonly ISupportDesk _supportDesk;

        public SupportDeskService(IUserService userService, IRepositoryFactory repositoryFactory, Application application,
            EnvironmentConfiguration environment, ISupportDesk supportDesk)
        {
            _userService = userService;
            _repositoryFactory = repositoryFactory;
            _application = application;
            _environment = environment;
            _supportDesk = supportDesk;
        }

        /// <summary>
        /// Fails, opening nothing, when no player is signed in, when the player has no account record or more than
        /// one. Nothing is logged here: the caller decides.
        /// </summary>
        public async Task ShowFaqAsync()
        {
            var customMetadata = await GetCustomMetadataMapAsync();
            var customIssueFields = await GetCifMapAsync();
            _supportDesk.ShowFAQs(new SupportConfiguration(customMetadata, customIssueFields));
        }

        /// <summary>The eight facts, key to value text, in their fixed order.</summary>
        public Task<OrderedDictionary<string, string?>> GetCustomMetadataMapAsync() => CollectFactsAsync();

        /// <summary>The eight facts as issue fields: key to {"type": "singleline", "value": the value text}.</summary>
        public async Task<OrderedDictionary<string, OrderedDictionary<string, string?>>> GetCifMapAsync()
        {
            var fields = new OrderedDictionary<string, OrderedDictionary<string, string?>>(StringComparer.Ordinal);
            foreach (var (key, value) in await CollectFactsAsync())
            {
                fields.Add(key, CifMapParam(value));
            }
            return fields;
        }

        public static OrderedDictionary<string, string?> CifMapParam(string? value) =>
            new(StringComparer.Ordinal) { ["type"] = "singleline", ["value"] = value };

        private async Task<OrderedDictionary<string, string?>> CollectFactsAsync()
        {
            var user = _userService.CurrentUser
                       ?? throw new InvalidOperationException("Support needs a signed-in player, and none is signed in.");
            var accounts = (await _repositoryFactory.RepositoryOf<UserAccountInfo>().GetAsync(_ => true)).ToList();
            if (accounts.Count != 1)
            {
                throw new InvalidOperationException(
                    $"Support needs the player's one {nameof(UserAccountInfo)} record, and the store holds {accounts.Count}.");
            }
            var application = _application;
            return new OrderedDictionary<string, string?>(StringComparer.Ordinal)
            {
                ["Device Model"] = application.DeviceModel,
                ["Device Type"] = application.DeviceType.ToString(),
                ["Device Name"] = application.DeviceName,
                ["OS"] = application.OperatingSystem,
                ["Name"] = accounts[0].DisplayName,
                ["User ID"] = user.UserId,
                ["Client ver"] = application.Version,
                ["Env"] = _environment.Environment.ToString(),
            };
        }
    }
}
