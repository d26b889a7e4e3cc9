using System.Text.Json;
using System.Text.Json.Serialization;
using Actions.Initialize;
using Kavel.Repository.Client;
using Tidecall.Engine.Content;
using TidecallClient.Data.Meta.GameConfig;

namespace TidecallClient.Repository;

/// <summary>
/// Seeds the player levels at which the game modes open from the resource "GameModeUnlockConfigurations".
/// Property names are matched exactly and modes are written by name.
/// </summary>
public class InitializeGameModeUnlockConfigurationsAction : InitializeAction<GameModeUnlockConfiguration>
{
    private const string _fileName = "GameModeUnlockConfigurations";

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        Converters = { new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false) },
    };

    private readonly IRepositoryFactory _repositoryFactory;
    private readonly ContentStore _content;

    public InitializeGameModeUnlockConfigurationsAction(IRepositoryFactory repositoryFactory, ContentStore content)
    {
        _repositoryFactory = repositoryFactory;
        _content = content;
    }

    protected override async Task InitializeRepositoryAsync()
    {
        var rows = ResourceRows.Read<GameModeUnlockConfiguration>(_content, _fileName, ReadOptions);
        await _repositoryFactory.RepositoryOf<GameModeUnlockConfiguration>().CreateAsync(rows);
    }
}
