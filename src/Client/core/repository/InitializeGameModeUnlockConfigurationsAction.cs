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

    /// <summary>
    /// Reads the rows once and drops them, so that the reader the seeding uses is ready when the first screen asks for
    /// the repository; safe on any thread, and silent: the seeding reads the rows again itself and fails as it would.
    /// </summary>
    public static void ReadRowsAhead(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        try
        {
            ResourceRows.Read<GameModeUnlockConfiguration>(content, _fileName, ReadOptions);
        }
        catch (Exception)
        {
            // Reported by the seeding's own read.
        }
    }

    protected override async Task InitializeRepositoryAsync()
    {
        var rows = ResourceRows.Read<GameModeUnlockConfiguration>(_content, _fileName, ReadOptions);
        await _repositoryFactory.RepositoryOf<GameModeUnlockConfiguration>().CreateAsync(rows);
    }
}
