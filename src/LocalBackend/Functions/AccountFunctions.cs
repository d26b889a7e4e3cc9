using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "GetCustomTokenFromDeviceId": the custom token of the player that holds the device id, a new player for a
/// device id nobody holds. It is how a device signs in, so it needs no player.
/// </summary>
internal sealed class GetCustomTokenFromDeviceIdFunction(PlayerAccounts players, IdTokens tokens)
    : CloudFunction<GetCustomTokenFromDeviceIdRequest, GetCustomTokenFromDeviceIdResponse>
{
    public const string FunctionName = "GetCustomTokenFromDeviceId";

    public override string Name => FunctionName;

    public override bool RequiresPlayer => false;

    protected override Task<GetCustomTokenFromDeviceIdResponse> ExecuteAsync(GetCustomTokenFromDeviceIdRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var account = players.FindOrCreateByDeviceId(request.DeviceId);
        return Task.FromResult(new GetCustomTokenFromDeviceIdResponse(account.PlayerId, tokens.IssueCustomToken(account.PlayerId)));
    }
}

/// <summary>
/// "LinkDeviceId": attaches the device id to the signed-in player; a device id another player holds is
/// <see cref="LinkedToOtherUserException"/> unless the request overwrites, which moves it over.
/// </summary>
internal sealed class LinkDeviceIdFunction(PlayerAccounts players) : CloudFunction<LinkDeviceIdRequest, LinkDeviceIdResponse>
{
    public const string FunctionName = "LinkDeviceId";

    public override string Name => FunctionName;

    protected override Task<LinkDeviceIdResponse> ExecuteAsync(LinkDeviceIdRequest request, FunctionCall call, CancellationToken cancellation)
    {
        players.LinkDeviceId(call.PlayerId!.Value, request.DeviceId, request.Overwrite);
        return Task.FromResult(new LinkDeviceIdResponse());
    }
}

/// <summary>"DeletePlayer": deletes the signed-in player's account; its tokens open nothing afterwards.</summary>
internal sealed class DeletePlayerFunction(PlayerAccounts players, PlayerStates states) : CloudFunction<DeletePlayerRequest, DeletePlayerResponse>
{
    public const string FunctionName = "DeletePlayer";

    public override string Name => FunctionName;

    protected override Task<DeletePlayerResponse> ExecuteAsync(DeletePlayerRequest request, FunctionCall call, CancellationToken cancellation)
    {
        players.Delete(call.PlayerId!.Value);
        states.Delete(call.PlayerId!.Value);
        return Task.FromResult(new DeletePlayerResponse());
    }
}

/// <summary>
/// "ChangePlayerDisplayName": 3 to 12 UTF-16 units of letters, digits, space, "-" and "_", or
/// <see cref="InvalidRequestException"/>; a name another player holds, ignoring case, is
/// <see cref="DisplayNameAlreadyExistsException"/>. Renames are serialised, so two players never win the same name.
/// </summary>
internal sealed class ChangePlayerDisplayNameFunction(PlayerStates states) : CloudFunction<ChangePlayerDisplayNameRequest, ChangePlayerDisplayNameResponse>
{
    private readonly Lock _renames = new();

    public override string Name => "ChangePlayerDisplayName";

    protected override Task<ChangePlayerDisplayNameResponse> ExecuteAsync(ChangePlayerDisplayNameRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var name = request.DisplayName;
        if (!AccountRules.IsValidDisplayName(name))
        {
            throw new InvalidRequestException();
        }
        var player = call.PlayerId!.Value;
        lock (_renames)
        {
            // A player whose state can't be read now is read around: their name can't be known, and their file
            // must not keep everyone else from renaming.
            if (states.ReadEach(state => state.DisplayName, without: player).Any(other => string.Equals(other, name, StringComparison.OrdinalIgnoreCase)))
            {
                throw new DisplayNameAlreadyExistsException();
            }
            return Task.FromResult(new ChangePlayerDisplayNameResponse(states.Update(player, state =>
            {
                state.DisplayName = name!;
                return AccountOf(state);
            })));
        }
    }

    internal static UserAccountInfoDto AccountOf(PlayerState state) => new(state.PlayerId, state.DisplayName, state.CountryCode, state.LanguageCode);
}

/// <summary>"ChangePlayerCountryCode": one of the build's flag codes (exact), or <see cref="InvalidRequestException"/>.</summary>
internal sealed class ChangePlayerCountryCodeFunction(PlayerStates states, AccountRules rules) : CloudFunction<ChangePlayerCountryCodeRequest, ChangePlayerCountryCodeResponse>
{
    public override string Name => "ChangePlayerCountryCode";

    protected override Task<ChangePlayerCountryCodeResponse> ExecuteAsync(ChangePlayerCountryCodeRequest request, FunctionCall call, CancellationToken cancellation)
    {
        if (request.CountryCode is not { } code || !rules.CountryCodes.Contains(code))
        {
            throw new InvalidRequestException();
        }
        return Task.FromResult(new ChangePlayerCountryCodeResponse(states.Update(call.PlayerId!.Value, state =>
        {
            state.CountryCode = code;
            return ChangePlayerDisplayNameFunction.AccountOf(state);
        })));
    }
}

/// <summary>"ChangePlayerLanguage": one of the build's language codes (exact), or <see cref="InvalidRequestException"/>.</summary>
internal sealed class ChangePlayerLanguageFunction(PlayerStates states, AccountRules rules) : CloudFunction<ChangePlayerLanguageRequest, ChangePlayerLanguageResponse>
{
    public override string Name => "ChangePlayerLanguage";

    protected override Task<ChangePlayerLanguageResponse> ExecuteAsync(ChangePlayerLanguageRequest request, FunctionCall call, CancellationToken cancellation)
    {
        if (request.LanguageCode is not { } code || !rules.LanguageCodes.Contains(code))
        {
            throw new InvalidRequestException();
        }
        return Task.FromResult(new ChangePlayerLanguageResponse(states.Update(call.PlayerId!.Value, state =>
        {
            state.LanguageCode = code;
            return ChangePlayerDisplayNameFunction.AccountOf(state);
        })));
    }
}
