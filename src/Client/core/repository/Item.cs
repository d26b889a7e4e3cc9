using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Kavel.Repository.Client;

/// <summary>
/// Base of every stored record. A new record gets a fresh random id; <see cref="Type"/> names its class.
/// Each record type decides whether <see cref="Clone"/> copies it or returns the record itself.
/// </summary>
public abstract class Item : IItem
{
    private string? _id;

    // Set once an id has been given, even a null one: only a record whose id was never given draws a GUID.
    private volatile bool _idGiven;

    protected Item()
    {
        Type = GetType().Name;
    }

    /// <summary>The record's key within its repository: a new GUID in its 36-character text form by default.</summary>
    /// <remarks>
    /// The GUID is drawn on first read rather than at construction: most records take their id from the
    /// backend at once, and drawing one for each of them would cost more than the rest of their construction.
    /// Two threads reading a new record's id at once still see the same id. An id given as null stays null
    /// (an asset-map entry without a backend id has none), so such a record fails to be stored rather than
    /// being stored under an invented key.
    /// </remarks>
    [JsonPropertyName("id")]
    [AllowNull]
    public virtual string Id
    {
        get => _id ?? (_idGiven ? null! : DrawId());
        set
        {
            _id = value;
            _idGiven = true;
        }
    }

    /// <summary>The record's class name without namespace; written to JSON, never read from it.</summary>
    [JsonPropertyName("Type")]
    public string Type { get; private set; }

    /// <summary>A record of the same type: a copy, or this very record for records that are never changed.</summary>
    public abstract object Clone();

    private string DrawId()
    {
        Interlocked.CompareExchange(ref _id, Guid.NewGuid().ToString(), null);
        return _id!;
    }
}
