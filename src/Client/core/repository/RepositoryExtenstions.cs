using Kavel.Repository.Client;

namespace TidecallClient.Repository;

/// <summary>Helpers over any repository.</summary>
public static class RepositoryExtenstions
{
    /// <summary>
    /// Makes the repository hold exactly <paramref name="newOrUpdatedItems"/>: stored ids are updated, new
    /// ones created, and stored records missing from the list deleted one by one. Each write is awaited
    /// before the next; the first failure ends the replacement and keeps the writes made so far.
    /// </summary>
    public static async Task UpdateCreateOrDeleteAsync<T>(this IRepository<T> repository, IEnumerable<T> newOrUpdatedItems)
        where T : class, IItem
    {
        ArgumentNullException.ThrowIfNull(newOrUpdatedItems);
        var snapshot = (await repository.GetAsync(_ => true)).ToList();
        var storedIds = snapshot.Select(record => record.Id).ToHashSet(StringComparer.Ordinal);
        var keptIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in newOrUpdatedItems)
        {
            keptIds.Add(record.Id);
            if (storedIds.Contains(record.Id))
            {
                await repository.UpdateAsync(record);
            }
            else
            {
                await repository.CreateAsync(record);
            }
        }
        foreach (var stored in snapshot)
        {
            if (!keptIds.Contains(stored.Id))
            {
                await repository.DeleteAsync(stored);
            }
        }
    }
}
