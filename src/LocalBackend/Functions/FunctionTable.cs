/*
 * Indexes the given functions by their Name once, at construction; afterwards the table is only
 * read.
 */
namespace Tidecall.LocalBackend.Functions;

/// <summary>The cloud functions the backend answers, by exact (case-sensitive) name.</summary>
public sealed class FunctionTable
{
    private readonly Dictionary<string, ICloudFunction> _functions = new(StringComparer.Ordinal);

    public FunctionTable(IEnumerable<ICloudFunction> functions)
    {
        foreach (var function in functions)
        {
            // Names differing only in case both fit; an exact repeat aborts construction.
            if (!_functions.TryAdd(function.Name, function))
            {
                throw new InvalidOperationException($"Two cloud functions are registered under the name \"{function.Name}\".");
            }
        }
    }

    public IReadOnlyCollection<string> Names => _functions.Keys;

    /// <summary>
    /// On a miss this returns false and function is null despite its non-nullable type, so test the
    /// result first.
    /// </summary>
    public bool TryGet(string name, out ICloudFunction function) => _functions.TryGetValue(name, out function!);
}
