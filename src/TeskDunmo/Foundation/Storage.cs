using System.Collections.Concurrent;

namespace TeskDunmo.Foundation;

/// <summary>The host's key-value preference store as far as the SDK needs it.</summary>
public interface IKeyValueStore
{
    /// <summary>Reads the text stored under the key; false when the key is not stored.</summary>
    bool TryGetString(string key, out string? value);

    /// <summary>Stores the text under the key; it reaches lasting storage on <see cref="Save"/>.</summary>
    void SetString(string key, string value);

    /// <summary>Removes the key; nothing when absent.</summary>
    void DeleteKey(string key);

    /// <summary>Whether the key is stored.</summary>
    bool HasKey(string key);

    /// <summary>Commits the values to storage.</summary>
    void Save();
}

/// <summary>A store that keeps its values in memory only, safe to use from any thread; <c>Save</c> does nothing.</summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly ConcurrentDictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Reads the text stored under the key; false when the key is not stored.</summary>
    public bool TryGetString(string key, out string? value)
    {
        var found = _values.TryGetValue(key, out var stored);
        value = stored;
        return found;
    }

    /// <summary>Stores the text under the key; it reaches lasting storage on <see cref="Save"/>.</summary>
    public void SetString(string key, string value) => _values[key] = value;

    /// <inheritdoc />
    public void DeleteKey(string key) => _values.TryRemove(key, out _);

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public void Save()
    {
    }
}
