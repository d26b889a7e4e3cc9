using Actions.Initialize;
using BackendAPI.Domain.Entities;
using Kavel.Repository.Client;

namespace Assets.Scripts.Actions.Initialize;

/// <summary>First start: a client information record with nothing set.</summary>
public class InitializeClientInfoDataAction(IRepositoryFactory repositoryFactory)
    : InitializeDefaultPlayerPrefsRepositoryAction<ClientInfo>(repositoryFactory)
{
    protected override async Task InitializeRepositoryAsync() =>
        await RepositoryFactory.RepositoryOf<ClientInfo>().CreateAsync(new ClientInfo());
}

/// <summary>First start: a session record with every time at its default.</summary>
public class InitializeSessionInfoDataAction(IRepositoryFactory repositoryFactory)
    : InitializeDefaultPlayerPrefsRepositoryAction<SessionInfo>(repositoryFactory)
{
    protected override async Task InitializeRepositoryAsync() =>
        await RepositoryFactory.RepositoryOf<SessionInfo>().CreateAsync(new SessionInfo());
}
