using Actions.SettingsActions;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime;
using TidecallClient.Services;

namespace Kavel.Actions;

/// <summary>
/// Renames the player. The unchanged name (as typed, ordinal) sends nothing; a new name of fewer than 3 or more than
/// 12 UTF-16 units fails with <see cref="DisplayNameLengthException"/> before anything is sent; otherwise the name goes
/// out in invariant upper case and the answered account replaces the stored one.
/// </summary>
public class ChangeDisplayNameAction : IAction<string>
{
    private const int MinLength = 3;
    private const int MaxLength = 12;

    private readonly IRepository<UserAccountInfo> _userAccountInfoRepository;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IDtoConversionService _dtoConversionService;

    public ChangeDisplayNameAction(IRepositoryFactory repositoryFactory, ICloudFunctionService cloudFunctionService, IDtoConversionService dtoConversionService)
    {
        _userAccountInfoRepository = repositoryFactory.RepositoryOf<UserAccountInfo>();
        _cloudFunctionService = cloudFunctionService;
        _dtoConversionService = dtoConversionService;
    }

    public async Task ExecuteAsync(string displayName)
    {
        ArgumentNullException.ThrowIfNull(displayName);
        var account = (await _userAccountInfoRepository.GetAsync(_ => true)).Single();
        if (string.Equals(displayName, account.DisplayName, StringComparison.Ordinal))
        {
            return;
        }
        if (displayName.Length is < MinLength or > MaxLength)
        {
            throw new DisplayNameLengthException();
        }
        // Invariant, so that the player's language never changes which letters the backend receives (a Turkish
        // "i" would otherwise become a dotted capital).
        var response = await _cloudFunctionService.ExecuteFunctionAsync<ChangePlayerDisplayNameRequest, ChangePlayerDisplayNameResponse>(
            CloudApiEndpoints.ChangePlayerDisplayName, new ChangePlayerDisplayNameRequest(displayName.ToUpperInvariant()));
        await _userAccountInfoRepository.UpdateAsync(_dtoConversionService.Convert(response.UserAccountInfoDto)!);
    }
}

/// <summary>Changes the player's country as given; the answered account replaces the stored one.</summary>
public class ChangeCountryCodeAction : IAction<string>
{
    private readonly IRepository<UserAccountInfo> _userAccountInfoRepository;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IDtoConversionService _dtoConversionService;

    public ChangeCountryCodeAction(IRepositoryFactory repositoryFactory, ICloudFunctionService cloudFunctionService, IDtoConversionService dtoConversionService)
    {
        _userAccountInfoRepository = repositoryFactory.RepositoryOf<UserAccountInfo>();
        _cloudFunctionService = cloudFunctionService;
        _dtoConversionService = dtoConversionService;
    }

    public async Task ExecuteAsync(string countryCode)
    {
        var response = await _cloudFunctionService.ExecuteFunctionAsync<ChangePlayerCountryCodeRequest, ChangePlayerCountryCodeResponse>(
            CloudApiEndpoints.ChangePlayerCountryCode, new ChangePlayerCountryCodeRequest(countryCode));
        await _userAccountInfoRepository.UpdateAsync(_dtoConversionService.Convert(response.UserAccountInfoDto)!);
    }
}

/// <summary>
/// Changes the player's language: the answered account replaces the stored one, and only then do the game's texts
/// switch, so a refused change leaves them in the old language.
/// </summary>
public class ChangeLanguageAction : IAction<string>
{
    private readonly IRepository<UserAccountInfo> _userAccountInfoRepository;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly ILocalizationManager _localizationManager;

    /// <summary>The constructor the container uses (the first declared of the two).</summary>
    public ChangeLanguageAction(IRepositoryFactory repositoryFactory, ICloudFunctionService cloudFunctionService, IDtoConversionService dtoConversionService,
        ILocalizationManager localizationManager)
    {
        _userAccountInfoRepository = repositoryFactory.RepositoryOf<UserAccountInfo>();
        _cloudFunctionService = cloudFunctionService;
        _dtoConversionService = dtoConversionService;
        _localizationManager = localizationManager;
    }

    public ChangeLanguageAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, ILocalizationManager localizationManager,
        IDtoConversionService dtoConversionService)
        : this(repositoryFactory, cloudFunctionService, dtoConversionService, localizationManager)
    {
    }

    public async Task ExecuteAsync(string languageCode)
    {
        var response = await _cloudFunctionService.ExecuteFunctionAsync<ChangePlayerLanguageRequest, ChangePlayerLanguageResponse>(
            CloudApiEndpoints.ChangePlayerLanguage, new ChangePlayerLanguageRequest(languageCode));
        await _userAccountInfoRepository.UpdateAsync(_dtoConversionService.Convert(response.UserAccountInfoDto)!);
        _localizationManager.ChangeLanguage(languageCode);
    }
}
