using System.Text.Json.Serialization;

namespace Kavel.Repository.Client;

/// <summary>A stored record: cloneable and keyed by its <see cref="Id"/> within its repository.</summary>
public interface IItem : ICloneable
{
    /// <summary>The record's key within its repository.</summary>
    [JsonPropertyName("id")]
    string Id { get; set; }
}
