namespace Kavel.Repository.Client;

/// <summary>Marks records kept in in-memory repositories.</summary>
public interface IMemoryItem
{
}
