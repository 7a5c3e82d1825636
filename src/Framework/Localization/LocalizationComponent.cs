/*
 * Keeps one table of texts by exact key and answers lookups from it. ReadData fetches a text asset
 * through TextAssetReader and passes the text to the helper together with this component, so the
 * helper can fill the table through AddRawString; the outcome leaves as a success or failure
 * event. Setting Language only stores the name: texts already loaded stay until removed, so a
 * switch needs RemoveAllRawStrings and a new ReadData.
 */
namespace Trovala.Framework.Localization;

/// <summary>Texts by key for the current language, filled from dictionary assets through a replaceable helper.</summary>
public sealed class LocalizationComponent : FrameworkComponent
{
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private ILocalizationHelper _helper = new DefaultLocalizationHelper();
    /// <summary>
    /// Null until Language is set; until then Language follows the helper, so replacing the helper
    /// can change it.
    /// </summary>
    private string? _language;

    public override int Priority => 70;

    public ILocalizationHelper Helper => _helper;

    public void SetLocalizationHelper(ILocalizationHelper helper) =>
        _helper = helper ?? throw new FrameworkException("Localization helper is invalid.");

    /// <summary>The current language (the system's until set).</summary>
    public string Language
    {
        get => _language ?? SystemLanguage;
        set => _language = string.IsNullOrEmpty(value) ? throw new FrameworkException("Language is invalid.") : value;
    }

    public string SystemLanguage => _helper.SystemLanguage;

    public int DictionaryCount => _strings.Count;

    public void ReadData(string dictionaryAssetName, int priority = 0, object? userData = null) =>
        TextAssetReader.Read(this, dictionaryAssetName, priority, userData,
            (text, duration, data) =>
            {
                bool ok;
                // A throw and a false result both end as a failure event. The events are fired
                // outside this try, so an exception from firing is not reported as a parse error.
                try { ok = _helper.ParseData(this, text, data); }
                catch (Exception e)
                {
                    FireEvent(LoadDictionaryFailureEventArgs.Create(dictionaryAssetName, e.Message, data));
                    return;
                }
                FireEvent(ok
                    ? LoadDictionarySuccessEventArgs.Create(dictionaryAssetName, duration, data)
                    : LoadDictionaryFailureEventArgs.Create(dictionaryAssetName, "The dictionary helper refused the text.", data));
            },
            (name, message, data) => FireEvent(LoadDictionaryFailureEventArgs.Create(name, message, data)));

    public bool ParseData(string dictionaryString, object? userData = null) => _helper.ParseData(this, dictionaryString, userData);

    /// <summary>The text of a key formatted with the arguments, or "&lt;NoKey&gt;" and the key.</summary>
    public string GetString(string key, params object?[] args)
    {
        if (!_strings.TryGetValue(key, out var raw)) return "<NoKey>" + key;
        // Without arguments the text skips string.Format, so "{0}" or a lone brace comes back as
        // written.
        if (args.Length == 0) return raw;
        try { return string.Format(raw, args); }
        catch (FormatException) { return raw; }
    }

    public bool HasRawString(string key) => _strings.ContainsKey(key);
    public string? GetRawString(string key) => _strings.TryGetValue(key, out var s) ? s : null;

    public bool AddRawString(string key, string value)
    {
        if (string.IsNullOrEmpty(key)) throw new FrameworkException("Key is invalid.");
        // The first entry wins: a duplicate key returns false and keeps the old text. A null value
        // is stored as "", so GetRawString gives null only for a missing key.
        return _strings.TryAdd(key, value ?? "");
    }

    public bool RemoveRawString(string key) => _strings.Remove(key);
    public void RemoveAllRawStrings() => _strings.Clear();
}
