using Kavel.Actions;
using Kavel.Repository.Client;

namespace Actions.Initialize;

/// <summary>
/// The seeder of the repository of <typeparamref name="T"/>: its task completes once the default records
/// have been created in that repository.
/// </summary>
public interface IInitializeAction<T> : IAction where T : class, IItem
{
}
