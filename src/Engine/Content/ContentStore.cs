using System.Collections.Concurrent;

namespace Tidecall.Engine.Content;

public enum ContentStatus
{
    Loading,
    Succeeded,
    Failed,
}

/// <summary>Follows one content load; release it when the content is no longer needed.</summary>
public sealed class ContentHandle<T>
{
    internal ContentHandle(string key, Task<T> task)
    {
        Key = key;
        Task = task;
    }

    public string Key { get; }

    public Task<T> Task { get; }

    public ContentStatus Status => Task.IsCompletedSuccessfully
        ? ContentStatus.Succeeded
        : Task.IsFaulted || Task.IsCanceled ? ContentStatus.Failed : ContentStatus.Loading;

    public T Result => Task.Result;

    public Exception? Failure => Task.Exception?.InnerException;

    public bool IsReleased { get; internal set; }
}

/// <summary>Content key that is registered nowhere and has no file.</summary>
public sealed class ContentNotFoundException(string key)
    : Exception($"No content is registered under the key \"{key}\".")
{
    public string Key { get; } = key;
}

/// <summary>
/// Content by key: objects made in code (pictures, models, templates) registered with factories and
/// labels, and text resources read from content/N.json or registered in code.
/// </summary>
public sealed class ContentStore
{
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _references = new(StringComparer.Ordinal);

    private readonly List<PrefixEntry> _prefixes = new();

    private sealed record Entry(Type Type, Func<object> Factory, string[] Labels);

    private sealed record PrefixEntry(string Prefix, Type Type, Func<string, object?> Factory);

    public ContentStore(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
    }

    /// <summary>The folder text resources are read from.</summary>
    public string ContentRoot { get; }

    /// <summary>The default content folder: content/ beside the program.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Registers content made in code under a key, with optional labels for <see cref="LoadByLabel{T}"/>.</summary>
    public void Register<T>(string key, Func<T> factory, params string[] labels) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(factory);
        _entries[key] = new Entry(typeof(T), () => factory(), labels);
    }

    /// <summary>
    /// Registers content made in code for every key that starts with <paramref name="prefix"/> (all keys
    /// for an empty prefix) and has no entry of its own. The factory gets the whole key and may answer
    /// none for a key it does not know. The longest matching prefix of a type the caller asked for wins.
    /// </summary>
    public void RegisterPrefix<T>(string prefix, Func<string, T?> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(factory);
        lock (_prefixes)
        {
            _prefixes.RemoveAll(p => p.Prefix == prefix && p.Type == typeof(T));
            _prefixes.Add(new PrefixEntry(prefix, typeof(T), key => factory(key)));
            _prefixes.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
        }
    }

    /// <summary>Registers a text resource in code; it takes precedence over a file of the same name.</summary>
    public void RegisterText(string name, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _texts[name] = text ?? throw new ArgumentNullException(nameof(text));
    }

    public bool Contains(string key) => _entries.ContainsKey(key);

    /// <summary>Keys registered under a label, in key order.</summary>
    public IReadOnlyList<string> KeysWithLabel(string label) =>
        _entries.Where(pair => pair.Value.Labels.Contains(label, StringComparer.Ordinal))
            .Select(pair => pair.Key)
            .OrderBy(key => key, StringComparer.Ordinal)
            .ToList();

    /// <summary>Loads content by key. The handle fails (it does not throw) for an unknown key or the wrong type.</summary>
    public ContentHandle<T> Load<T>(string key) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        return new ContentHandle<T>(key, LoadCore<T>(key));
    }

    public Task<T> LoadAsync<T>(string key) where T : class => Load<T>(key).Task;

    /// <summary>Loads every entry that carries the label.</summary>
    public ContentHandle<IReadOnlyList<T>> LoadByLabel<T>(string label) where T : class
    {
        var keys = KeysWithLabel(label);
        async Task<IReadOnlyList<T>> LoadAll()
        {
            var items = new List<T>(keys.Count);
            foreach (var key in keys)
            {
                items.Add(await LoadCore<T>(key).ConfigureAwait(false));
            }
            return items;
        }
        return new ContentHandle<IReadOnlyList<T>>(label, LoadAll());
    }

    /// <summary>Gives a loaded handle back. Content made in code is rebuilt on the next load once all holders released it.</summary>
    public void Release<T>(ContentHandle<T> handle)
    {
        if (handle.IsReleased)
        {
            return;
        }
        handle.IsReleased = true;
        _references.AddOrUpdate(handle.Key, 0, (_, count) => Math.Max(0, count - 1));
    }

    /// <summary>Number of handles of a key that are loaded and not released.</summary>
    public int ReferenceCount(string key) => _references.TryGetValue(key, out var count) ? count : 0;

    private Task<T> LoadCore<T>(string key) where T : class
    {
        try
        {
            if (!_entries.TryGetValue(key, out var entry))
            {
                if (typeof(T) == typeof(string) && TryLoadText(key, out var text))
                {
                    _references.AddOrUpdate(key, 1, (_, count) => count + 1);
                    return Task.FromResult((T)(object)text);
                }
                if (FromPrefix(key, typeof(T)) is T made)
                {
                    _references.AddOrUpdate(key, 1, (_, count) => count + 1);
                    return Task.FromResult(made);
                }
                throw new ContentNotFoundException(key);
            }
            var value = entry.Factory();
            if (value is not T typed)
            {
                throw new InvalidCastException(
                    $"Content \"{key}\" is a {value.GetType().Name}, not a {typeof(T).Name}.");
            }
            _references.AddOrUpdate(key, 1, (_, count) => count + 1);
            return Task.FromResult(typed);
        }
        catch (Exception error)
        {
            return Task.FromException<T>(error);
        }
    }

    private object? FromPrefix(string key, Type wanted)
    {
        PrefixEntry[] candidates;
        lock (_prefixes)
        {
            candidates = _prefixes.ToArray();
        }
        foreach (var prefix in candidates)
        {
            if (key.StartsWith(prefix.Prefix, StringComparison.Ordinal) && wanted.IsAssignableFrom(prefix.Type) &&
                prefix.Factory(key) is { } made)
            {
                return made;
            }
        }
        return null;
    }

    /// <summary>Reads text resource N: a code-registered text, else content/N.json.</summary>
    public bool TryLoadText(string name, out string text)
    {
        if (_texts.TryGetValue(name, out text!))
        {
            return true;
        }
        var path = ResourcePath(name);
        if (path != null && File.Exists(path))
        {
            text = File.ReadAllText(path);
            return true;
        }
        text = string.Empty;
        return false;
    }

    /// <summary>Reads text resource N, or none when it does not exist.</summary>
    public string? LoadText(string name) => TryLoadText(name, out var text) ? text : null;

    private string? ResourcePath(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            return null;
        }
        var path = Path.GetFullPath(Path.Combine(ContentRoot, name + ".json"));
        return path.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }
}
