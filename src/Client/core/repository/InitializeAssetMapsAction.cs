using System.Text.Json;
using Actions.Initialize;
using Kavel.Repository.Client;
using Tidecall.Engine.Content;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Repository;

/// <summary>
/// Seeds the asset map from the resource "clientServerAssetMap": every backend id with its content and
/// localization keys. Property names are matched in any letter case. The rows are checked whole before
/// any is stored, so a broken resource leaves the map unloaded rather than half filled.
/// </summary>
public class InitializeAssetMapsAction : InitializeAction<AssetMapEntry>
{
    private const string _fileName = "clientServerAssetMap";

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

    private readonly IRepositoryFactory _repositoryFactory;
    private readonly ContentStore _content;

    public InitializeAssetMapsAction(IRepositoryFactory repositoryFactory, ContentStore content)
    {
        _repositoryFactory = repositoryFactory;
        _content = content;
    }

    protected override async Task InitializeRepositoryAsync()
    {
        var rows = ResourceRows.Read<AssetMapEntry>(_content, _fileName, ReadOptions);
        await _repositoryFactory.RepositoryOf<AssetMapEntry>().CreateAsync(rows);
    }
}
