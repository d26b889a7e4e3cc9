/*
 * Identifies the player by the stored device id without any prompt, so the context passed in is
 * not used. Signing in trades the id at the backend for a custom token, which the platform library
 * turns into a user. Linking is done by the backend, after which the signed-in user is reloaded.
 * Both need a started library, recognised by a non-null Auth.
 */
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Services_Abstraction.Authentication;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;

namespace BackendAPI.Services.Authentication;

/// <summary>
/// Signs in with this device's id: the backend mints a custom token for the player that holds it. The id is
/// the <see cref="LocalGameData.DeviceUniqueIdentifier"/> of the single device record, drawn at random on the
/// first start; it is a credential and is never logged.
/// </summary>
public sealed class DeviceIdAuthenticationProvider : IAuthenticationProvider
{
    private readonly IRepositoryFactory _repositoryFactory;
    private readonly ICloudFunctionService _cloudFunctions;
    private readonly IAuthPlatformService _authPlatformService;

    public DeviceIdAuthenticationProvider(IRepositoryFactory repositoryFactory, ICloudFunctionService cloudFunctions, IAuthPlatformService authPlatformService)
    {
        _repositoryFactory = repositoryFactory;
        _cloudFunctions = cloudFunctions;
        _authPlatformService = authPlatformService;
    }

    public AuthenticationMethod AuthenticationMethod => AuthenticationMethod.DeviceId;

    public async Task<IAuthUser> SignInAsync(IAuthenticationProvider.AuthenticationContext? context)
    {
        // Checked before the backend call, so that no token is requested that could not be used.
        var auth = _authPlatformService.Auth ?? throw new InvalidOperationException("The authentication library has not been started.");
        var response = await _cloudFunctions.ExecuteFunctionAsync<GetCustomTokenFromDeviceIdRequest, GetCustomTokenFromDeviceIdResponse>(
            CloudApiEndpoints.GetCustomTokenFromDeviceId, new GetCustomTokenFromDeviceIdRequest(await GetDeviceIdAsync()));
        var result = await auth.SignInWithCustomTokenAsync(response.CustomToken ?? string.Empty);
        return result.User;
    }

    public async Task<IAuthUser> LinkAuthenticationAsync(bool overwrite, IAuthenticationProvider.AuthenticationContext? context)
    {
        await _cloudFunctions.ExecuteFunctionAsync<LinkDeviceIdRequest, LinkDeviceIdResponse>(
            CloudApiEndpoints.LinkDeviceId, new LinkDeviceIdRequest(await GetDeviceIdAsync(), overwrite));
        var auth = _authPlatformService.Auth ?? throw new InvalidOperationException("The authentication library has not been started.");
        var user = auth.CurrentUser ?? throw new InvalidOperationException("Nobody is signed in to link the device id to.");
        // The link was made outside the library, so its user has to fetch the account again.
        // CurrentUser is read anew because it may have changed during the wait; if it is gone, the
        // reloaded user is returned.
        await user.ReloadAsync();
        return auth.CurrentUser ?? user;
    }

    /// <summary>
    /// Reads the record at each call. Single demands exactly one: none or several end in an
    /// InvalidOperationException, not in a choice between ids.
    /// </summary>
    private async Task<string?> GetDeviceIdAsync()
    {
        var records = await _repositoryFactory.RepositoryOf<LocalGameData>().GetAsync(_ => true);
        return records.Single().DeviceUniqueIdentifier;
    }
}
