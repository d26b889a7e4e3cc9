using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.GameData;
using SharedContracts.DTOs.Meta;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "GetAnonymousData": every configuration the client keeps, the live operations running now and the
/// server time. It is sent before sign-in, so it needs no player.
/// </summary>
internal sealed class GetAnonymousDataFunction : CloudFunction<GetAnonymousDataRequest, GetAnonymousDataResponse>
{
    public const string FunctionName = "GetAnonymousData";

    private readonly GameDataStore _data;
    private readonly TimeProvider _clock;
    private readonly List<PlayerLevelUpConfigDto> _levelUps;

    public GetAnonymousDataFunction(GameDataStore data, TimeProvider clock)
    {
        _data = data;
        _clock = clock;
        _levelUps = data.PlayerLevels.Where(level => level.Level >= 2)
            .Select(level => new PlayerLevelUpConfigDto(level.Level, level.Rewards!)).ToList();
    }

    public override string Name => FunctionName;

    public override bool RequiresPlayer => false;

    protected override Task<GetAnonymousDataResponse> ExecuteAsync(
        GetAnonymousDataRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var now = _clock.GetUtcNow();
        return Task.FromResult(new GetAnonymousDataResponse(
            _data.GraphicConfigs.ToList(),
            LiveOpCalendar.At(_data.LiveOpSchedules, now),
            _data.MainStore,
            _data.OffersDisplay,
            now.ToUnixTimeMilliseconds(),
            _data.LicenceEconomy,
            _data.RankedMode,
            _data.TourMode,
            _levelUps,
            _data.Regions.ToList(),
            _data.InAppPurchaseConfigs.ToList(),
            _data.LiveOpConfigs.ToList(),
            _data.PerkConfigs.ToList(),
            _data.VirtualItems.ToList(),
            _data.FishUpgradeLevels.ToList(),
            _data.ProgressRewards.ToList()));
    }
}
