using System.Text.Json;
using Kavel.Repository.Client;
using Tidecall.Engine.Content;

namespace TidecallClient.Repository;

/// <summary>Reads the rows of a table that ships with the build as a JSON text resource.</summary>
internal static class ResourceRows
{
    /// <summary>
    /// The rows of resource <paramref name="name"/>. A missing resource, text that is not an array of rows,
    /// a missing row, a row without an id or two rows with one id fail with an error naming the resource, before the caller has
    /// created anything.
    /// </summary>
    public static IReadOnlyList<T> Read<T>(ContentStore content, string name, JsonSerializerOptions options) where T : class, IItem
    {
        if (!content.TryLoadText(name, out var text))
        {
            throw new FileNotFoundException($"The resource \"{name}\" is missing.", name);
        }
        var rows = JsonSerializer.Deserialize<List<T?>>(text, options)
            ?? throw new InvalidDataException($"The resource \"{name}\" holds no rows.");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<T>(rows.Count);
        for (var index = 0; index < rows.Count; index++)
        {
            var row = rows[index] ?? throw new InvalidDataException($"Row {index} of the resource \"{name}\" is empty.");
            if (row.Id is null)
            {
                throw new InvalidDataException($"Row {index} of the resource \"{name}\" has no id.");
            }
            if (!ids.Add(row.Id))
            {
                throw new InvalidDataException($"Row {index} of the resource \"{name}\" repeats the id \"{row.Id}\".");
            }
            result.Add(row);
        }
        return result;
    }
}
