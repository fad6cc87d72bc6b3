using System.Collections;
using System.Collections.Concurrent;

namespace TeskDunmo.Parvex;

/// <summary>
/// Remote values of one type by key. Keys compare without regard to case, and an old two-character type prefix
/// ("b_", "i_", "f_", "s_" in either case) is ignored, so every spelling of a key reaches the same observable.
/// </summary>
public sealed class DvrCollection<T> : IEnumerable<KeyValuePair<string, Observable<T>>>
{
    private readonly Dictionary<string, Observable<T>> _values = new(StringComparer.OrdinalIgnoreCase);
    // The keys the game reads as this type; asked from the fetch's thread too.
    private readonly ConcurrentDictionary<string, byte> _read = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Observable<T>>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private readonly ConcurrentDictionary<string, byte>.AlternateLookup<ReadOnlySpan<char>> _readLookup;

    /// <summary>Creates an empty collection.</summary>
    public DvrCollection()
    {
        _lookup = _values.GetAlternateLookup<ReadOnlySpan<char>>();
        _readLookup = _read.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>How many keys are held.</summary>
    public int Count => _values.Count;

    /// <summary>Finds the value of a key (any spelling, see the type); false when the key is not held.</summary>
    public bool TryGet(string key, out Observable<T> observable)
    {
        var found = _lookup.TryGetValue(StripPrefix(key), out var existing);
        observable = existing!;
        return found;
    }

    /// <summary>The value of a key, created with <paramref name="defaultValue"/> when the key is new; the same observable on every call.</summary>
    public Observable<T> GetOrCreate(string key, T defaultValue)
    {
        var name = StripPrefix(key);
        _read.TryAdd(name.ToString(), 0);
        if (_lookup.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var created = new Observable<T>(defaultValue);
        _values[name.ToString()] = created;
        return created;
    }

    /// <summary>Whether the game reads the key as this type (it asked for it with <see cref="GetOrCreate"/>).</summary>
    public bool IsRead(string key) => _readLookup.ContainsKey(StripPrefix(key));

    /// <summary>Sets a held key's value (true when it changed), or adds the key when <paramref name="allowNew"/> (true); false otherwise.</summary>
    public bool AddOrSet(string key, T value, bool allowNew)
    {
        var name = StripPrefix(key);
        if (_lookup.TryGetValue(name, out var existing))
        {
            return existing.SetValue(value);
        }

        if (!allowNew)
        {
            return false;
        }

        _values[name.ToString()] = new Observable<T>(value);
        return true;
    }

    /// <summary>Drops every key; observables already handed out keep their values but no longer update.</summary>
    public void Clear() => _values.Clear();

    /// <summary>Every key with its value, in no set order.</summary>
    public IEnumerator<KeyValuePair<string, Observable<T>>> GetEnumerator() => _values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal static ReadOnlySpan<char> StripPrefix(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.Length >= 2 && key[1] == '_' && key[0] is 'b' or 'B' or 'i' or 'I' or 'f' or 'F' or 's' or 'S'
            ? key.AsSpan(2)
            : key.AsSpan();
    }
}
