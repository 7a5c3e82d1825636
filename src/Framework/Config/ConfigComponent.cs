/*
 * Keeps configuration values as text under case-sensitive names and converts them only when they
 * are read. ReadData has the text fetched, passes it to ParseData and reports the outcome as a
 * success or failure event. The typed getters return the caller's default both when the name is
 * missing and when its text does not convert.
 */
using System.Globalization;
using Trovala.Framework.DataTables;

namespace Trovala.Framework.Config;

/// <summary>
/// Named configuration values read from text assets: one per line, TAB-separated like a data table (column 1
/// the name, column 2 a comment, column 3 the value; '#' lines are comments). Numbers use the invariant culture.
/// </summary>
public sealed class ConfigComponent : FrameworkComponent
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public override int Priority => 70;

    public int Count => _values.Count;

    public void ReadData(string configAssetName, int priority = 0, object? userData = null) =>
        TextAssetReader.Read(this, configAssetName, priority, userData,
            (text, duration, data) =>
            {
                // A parse error becomes a failure event, and the return keeps the success event
                // from following it.
                try { ParseData(text); }
                catch (Exception e)
                {
                    FireEvent(LoadConfigFailureEventArgs.Create(configAssetName, e.Message, data));
                    return;
                }
                FireEvent(LoadConfigSuccessEventArgs.Create(configAssetName, duration, data));
            },
            (name, message, data) => FireEvent(LoadConfigFailureEventArgs.Create(name, message, data)));

    /// <summary>Adds every value of the text; nothing is added when a line is malformed.</summary>
    public void ParseData(string text)
    {
        // Lines gather here first and reach _values only after the last one passes, so a throw
        // leaves the stored values as they were.
        var parsed = new List<(string, string)>();
        foreach (var (number, line) in TextAssetReader.Lines(text))
        {
            var columns = DataRowTextReader.SplitColumns(line);
            // Column 0 is ignored, so a line has at least four columns. The name must not be
            // empty, but the value may be.
            if (columns.Length < 4 || columns[1].Length == 0)
                throw new FrameworkException($"Config line {number} can not be parsed: it needs a name and a value.");
            // Names must be new both to the store and within this text, so loading the same text
            // again throws unless its names were removed.
            if (_values.ContainsKey(columns[1]) || parsed.Exists(p => p.Item1 == columns[1]))
                throw new FrameworkException($"Config line {number} can not be parsed: config '{columns[1]}' is already exist.");
            parsed.Add((columns[1], columns[3]));
        }
        foreach (var (name, value) in parsed) _values.Add(name, value);
    }

    public bool HasConfig(string configName) => _values.ContainsKey(configName);
    /// <summary>
    /// An existing name keeps its value and gives false; remove it first to change it.
    /// </summary>
    public bool AddConfig(string configName, string value) => _values.TryAdd(configName, value);
    public bool RemoveConfig(string configName) => _values.Remove(configName);
    public void RemoveAllConfigs() => _values.Clear();

    public string GetString(string configName, string defaultValue = "") =>
        _values.TryGetValue(configName, out var v) ? v : defaultValue;

    /// <summary>
    /// Takes "true" or "false" in any letter case; "1" gives the default.
    /// </summary>
    public bool GetBool(string configName, bool defaultValue = false) =>
        _values.TryGetValue(configName, out var v) && bool.TryParse(v, out var b) ? b : defaultValue;

    /// <summary>
    /// Whole numbers only: "12.5" gives the default here, while GetFloat reads it as 12.5.
    /// </summary>
    public int GetInt(string configName, int defaultValue = 0) =>
        _values.TryGetValue(configName, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string configName, float defaultValue = 0f) =>
        _values.TryGetValue(configName, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
}
