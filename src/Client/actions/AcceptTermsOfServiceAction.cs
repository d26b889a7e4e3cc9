using Assets.Scripts.Configs.LocalGameData;
using Kavel.Actions;
using Kavel.Repository.Client;

namespace Actions;

/// <summary>
/// Records that the player accepted the terms of service, which the splash screen waits for. It takes the first
/// stored record and fails only when there is none; accepting again writes again.
/// </summary>
public class AcceptTermsOfServiceAction : IAction
{
    private readonly IRepository<LocalGameData> _localGameDataRepo;

    public AcceptTermsOfServiceAction(IRepositoryFactory repositoryFactory)
    {
        _localGameDataRepo = repositoryFactory.RepositoryOf<LocalGameData>();
    }

    public async Task ExecuteAsync()
    {
        var record = (await _localGameDataRepo.GetAsync(_ => true)).First();
        record.TermsOfServiceAccepted = true;
        await _localGameDataRepo.UpdateAsync(record);
    }
}
