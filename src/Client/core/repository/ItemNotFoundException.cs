namespace Kavel.Repository.Client;

/// <summary>
/// A repository holds no record under the id asked for. It is a <see cref="KeyNotFoundException"/>, so callers that
/// catch that keep working, while <c>ExistsAsync</c> can tell it from a key-not-found failure of a seeder or a clone.
/// </summary>
public sealed class ItemNotFoundException : KeyNotFoundException
{
    public ItemNotFoundException(string message) : base(message)
    {
    }
}
