using Kavel.Repository.Client;

namespace TidecallClient.Repository;

/// <summary>Helpers over any repository.</summary>
public static class RepositoryExtenstions
{
    /// <summary>
    /// Adds the handlers to the repository's single-record notices: <paramref name="addedOrChanged"/> to a record
    /// replaced and to a record created, <paramref name="removed"/> (when given) to a record removed.
    /// </summary>
    public static void Follow<T>(this IRepository<T> repository, Action<T> addedOrChanged, Action<T>? removed = null)
        where T : class, IItem
    {
        repository.ItemChanged += addedOrChanged;
        repository.ItemAdded += addedOrChanged;
        if (removed != null)
        {
            repository.ItemRemoved += removed;
        }
    }

    /// <summary>Takes back the handlers <see cref="Follow"/> added.</summary>
    public static void Unfollow<T>(this IRepository<T> repository, Action<T> addedOrChanged, Action<T>? removed = null)
        where T : class, IItem
    {
        repository.ItemChanged -= addedOrChanged;
        repository.ItemAdded -= addedOrChanged;
        if (removed != null)
        {
            repository.ItemRemoved -= removed;
        }
    }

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
