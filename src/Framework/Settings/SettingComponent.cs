using System.Globalization;
using System.Text.Json;
using Trovala.Engine.Platform;

namespace Trovala.Framework.Settings;

/// <summary>
/// The framework's settings store (separate from the engine's preference store): typed values by name, kept
/// as a JSON object of strings in "Settings.json" in the user's data folder. It holds the login token, so the
/// file is written atomically and readable by its owner only. A file that cannot be read counts as empty
/// (with one warning) and is replaced at the next save. Changes are saved by <see cref="Save"/> and when the
/// framework shuts down or restarts.
/// </summary>
public sealed class SettingComponent : FrameworkComponent
{
    public const string DefaultFileName = "Settings.json";

    private readonly SortedDictionary<string, string> _settings = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _loaded;

    /// <summary>The settings file; null for "Settings.json" in the world's data folder.</summary>
    public string? FilePathSetting { get; set; }

    public string FilePath => Path.GetFullPath(FilePathSetting ?? Path.Combine(World.DataFolder, DefaultFileName));

    public int Count { get { EnsureLoaded(); return _settings.Count; } }

    protected override void OnCreated()
    {
        base.OnCreated();
        Load();
    }

    /// <summary>Reads the file again, dropping unsaved changes.</summary>
    public bool Load()
    {
        _loaded = true;
        _settings.Clear();
        _dirty = false;
        var path = FilePath;
        if (!File.Exists(path)) return true;
        try
        {
            ReadObjectOfStrings(File.ReadAllBytes(path), _settings);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _settings.Clear();
            Log.Warning("The settings file can not be read and is taken as empty: {0}", e.Message);
            return false;
        }
    }

    public bool Save()
    {
        EnsureLoaded();
        try
        {
            AtomicFile.WriteAllBytes(FilePath, WriteObjectOfStrings(_settings), ownerOnly: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The settings file can not be written: {0}", e.Message);
            return false;
        }
    }

    // The file is read and written with the reader and writer directly: the reflection serializer's first use
    // costs the start-up tens of milliseconds, for one flat object of strings.
    private static void ReadObjectOfStrings(byte[] bytes, SortedDictionary<string, string> into)
    {
        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read()) throw new JsonException("The settings file is empty.");
        if (reader.TokenType == JsonTokenType.Null) throw new JsonException("The settings file holds null.");
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("The settings file does not hold an object.");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            if (!reader.Read()) break;
            string? value = reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Null => null,
                _ => throw new JsonException($"The setting \"{name}\" is not a text."),
            };
            if (!string.IsNullOrEmpty(name) && value is not null) into[name] = value;
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            throw new JsonException("The settings file holds more than one object.");
    }

    private static byte[] WriteObjectOfStrings(SortedDictionary<string, string> settings)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in settings) writer.WriteString(name, value);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public string[] GetAllSettingNames()
    {
        EnsureLoaded();
        return _settings.Keys.ToArray();
    }

    public bool HasSetting(string settingName)
    {
        EnsureLoaded();
        return _settings.ContainsKey(Check(settingName));
    }

    public bool RemoveSetting(string settingName)
    {
        EnsureLoaded();
        var removed = _settings.Remove(Check(settingName));
        _dirty |= removed;
        return removed;
    }

    public void RemoveAllSettings()
    {
        EnsureLoaded();
        _dirty |= _settings.Count > 0;
        _settings.Clear();
    }

    public bool GetBool(string settingName, bool defaultValue = false) =>
        TryGet(settingName, out var v) && bool.TryParse(v, out var b) ? b : defaultValue;

    public void SetBool(string settingName, bool value) => Set(settingName, value ? "True" : "False");

    public int GetInt(string settingName, int defaultValue = 0) =>
        TryGet(settingName, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public void SetInt(string settingName, int value) => Set(settingName, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string settingName, float defaultValue = 0f) =>
        TryGet(settingName, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public void SetFloat(string settingName, float value) => Set(settingName, value.ToString("R", CultureInfo.InvariantCulture));

    public string GetString(string settingName, string defaultValue = "") => TryGet(settingName, out var v) ? v : defaultValue;

    public void SetString(string settingName, string value) => Set(settingName, value ?? "");

    /// <summary>An object stored as JSON through the framework's JSON utility.</summary>
    public T? GetObject<T>(string settingName, T? defaultValue = default)
    {
        if (!TryGet(settingName, out var v)) return defaultValue;
        try { return Json.ToObject<T>(v); }
        catch (Exception e) when (e is JsonException or FrameworkException or NotSupportedException) { return defaultValue; }
    }

    public void SetObject(string settingName, object value) => Set(settingName, Json.ToJson(value));

    protected internal override void OnFrameworkShutdown()
    {
        if (_dirty) Save();
    }

    private bool TryGet(string name, out string value)
    {
        EnsureLoaded();
        return _settings.TryGetValue(Check(name), out value!);
    }

    private void Set(string name, string value)
    {
        EnsureLoaded();
        if (_settings.TryGetValue(Check(name), out var old) && old == value) return;
        _settings[name] = value;
        _dirty = true;
    }

    private void EnsureLoaded()
    {
        if (!_loaded) Load();
    }

    private static string Check(string name) =>
        string.IsNullOrEmpty(name) ? throw new FrameworkException("Setting name is invalid.") : name;
}
