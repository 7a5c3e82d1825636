/*
 * Stores values in one flat dictionary keyed by the full path, so the tree exists only in the text
 * of the keys: setting "Player.Name" creates no entry for "Player". Reads, writes and removals
 * first pass the path through Check, which throws on a malformed one.
 */
namespace Trovala.Framework.DataNodes;

/// <summary>Typed values by '.'-separated path, shared across the application ("Player.Name").</summary>
public sealed class DataNodeComponent : FrameworkComponent
{
    private readonly Dictionary<string, Variable> _data = new(StringComparer.Ordinal);

    public int Count => _data.Count;

    public T? GetData<T>(string path) where T : Variable => (T?)GetData(path);
    public Variable? GetData(string path) => _data.TryGetValue(Check(path), out var v) ? v : null;
    public void SetData<T>(string path, T data) where T : Variable => _data[Check(path)] = data;
    public bool HasData(string path) => _data.ContainsKey(Check(path));

    /// <summary>Removes the value at the path and every value below it.</summary>
    public int RemoveNode(string path)
    {
        // The added dot keeps siblings apart: removing "Player" takes "Player.Name" too but leaves
        // "PlayerStats".
        var prefix = Check(path) + ".";
        // ToList finishes the search before the loop below changes the dictionary.
        var keys = _data.Keys.Where(k => k == path || k.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        foreach (var k in keys) _data.Remove(k);
        return keys.Count;
    }

    public void Clear() => _data.Clear();

    protected internal override void OnFrameworkShutdown() => _data.Clear();

    private static string Check(string path) =>
        string.IsNullOrEmpty(path) || path.StartsWith('.') || path.EndsWith('.') || path.Contains("..")
            ? throw new FrameworkException("Data node path is invalid.")
            : path;
}
