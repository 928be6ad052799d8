using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// One parsed configuration table: rows keyed by row key, in the order of the XML text. A row
/// maps attribute names to their texts. Never changed after parsing.
/// </summary>
public sealed class ConfigTable : IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>
{
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _byKey;
    private readonly List<KeyValuePair<string, IReadOnlyDictionary<string, string>>> _ordered;
    private IReadOnlyList<IReadOnlyDictionary<string, string>>? _rows;

    public string Name { get; }

    internal ConfigTable(string name, int capacity = 0)
    {
        Name = name;
        _byKey = new Dictionary<string, IReadOnlyDictionary<string, string>>(capacity, StringComparer.Ordinal);
        _ordered = new List<KeyValuePair<string, IReadOnlyDictionary<string, string>>>(capacity);
    }

    internal bool TryAdd(string key, IReadOnlyDictionary<string, string> row)
    {
        if (!_byKey.TryAdd(key, row)) return false;
        _ordered.Add(new(key, row));
        return true;
    }

    /// <summary>The row with that key; a missing key is the caller's error (<see cref="KeyNotFoundException"/>).</summary>
    public IReadOnlyDictionary<string, string> this[string key] => _byKey[key];

    public int Count => _ordered.Count;

    /// <summary>Row keys in file order.</summary>
    public IEnumerable<string> Keys => _ordered.Select(p => p.Key);

    /// <summary>Rows in file order.</summary>
    public IEnumerable<IReadOnlyDictionary<string, string>> Values => Rows;

    /// <summary>Rows in file order, as a list (built once).</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Rows => _rows ??= _ordered.Select(p => p.Value).ToArray();

    public bool ContainsKey(string key) => _byKey.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out IReadOnlyDictionary<string, string> value)
        => _byKey.TryGetValue(key, out value);

    public IEnumerator<KeyValuePair<string, IReadOnlyDictionary<string, string>>> GetEnumerator() => _ordered.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
