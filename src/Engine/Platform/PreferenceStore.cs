using System.Globalization;
using System.Text.Json;
using Trovala.Engine.Core;

namespace Trovala.Engine.Platform;

/// <summary>
/// The engine's key-value store of ints, floats and strings, kept as one JSON file in the user's data folder.
/// Changes are held in memory and written together shortly after the first unsaved change, and at shutdown;
/// every write goes to a temporary file that then replaces the old one, so a crash never leaves half a file.
/// A file that cannot be read counts as empty (one warning, and the bad file is set aside), never a crash.
/// A key holds one type at a time: setting it as another type replaces it, and reading it as another type
/// gives the default. Reached as <c>world.Prefs</c>.
/// </summary>
public sealed class PreferenceStore : IWorldSystem
{
    public const string FileName = "preferences.json";

    /// <summary>Seconds of real time between the first unsaved change and the write that saves it.</summary>
    public const double SaveDelaySeconds = 1.0;

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;
    private double? _dirtySince;
    private bool _saveFailing;

    public PreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True while some change has not been written yet.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _dirty; } }

    public int Order => 950;

    // ---- reading and writing keys ------------------------------------------------------------------------

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0, value));
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            if (_entries.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            _dirty = true;
        }
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _entries.Keys.ToArray(); }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old == entry) return;
            _entries[key] = entry;
            _dirty = true;
        }
    }

    private bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    // ---- persistence -----------------------------------------------------------------------------------------

    /// <summary>Writes the store now if anything changed. Returns false (with a warning) when the write failed.</summary>
    public bool Save()
    {
        byte[] json;
        lock (_gate)
        {
            if (!_dirty) return true;
            json = Serialize();
            _dirty = false;
            _dirtySince = null;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, json, ownerOnly: true);
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _dirty = true;
            // One warning per run of failures; the next attempt comes after the save delay.
            if (!_saveFailing) EngineLog.Warning($"Preferences could not be saved to '{FileName}': {e.Message}");
            _saveFailing = true;
            return false;
        }
    }

    public void LateUpdate(World world)
    {
        var now = world.Time.UnscaledTime;
        lock (_gate)
        {
            if (!_dirty) return;
            _dirtySince ??= now;
            if (now - _dirtySince.Value < SaveDelaySeconds) return;
        }
        if (!Save()) lock (_gate) _dirtySince = now;
    }

    public void Shutdown(World world) => Save();

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, "int", Kind.Int, static (w, e) => w.WriteNumberValue(e.Int));
            WriteSection(w, "float", Kind.Float, static (w, e) =>
            {
                if (float.IsFinite(e.Float)) w.WriteNumberValue(e.Float);
                else w.WriteStringValue(e.Float.ToString(CultureInfo.InvariantCulture));
            });
            WriteSection(w, "string", Kind.String, static (w, e) => w.WriteStringValue(e.Text));
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind, Action<Utf8JsonWriter, Entry> value)
    {
        w.WriteStartObject(name);
        foreach (var key in _entries.Keys.Order(StringComparer.Ordinal))
        {
            var e = _entries[key];
            if (e.Kind != kind) continue;
            w.WritePropertyName(key);
            value(w, e);
        }
        w.WriteEndObject();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Preferences file '{FileName}' could not be read ({e.Message}); starting with empty preferences.");
            return;
        }

        var skipped = 0;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                Kind? kind = section.Name switch { "int" => Kind.Int, "float" => Kind.Float, "string" => Kind.String, _ => null };
                if (kind is null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) { skipped++; continue; }
                foreach (var p in section.Value.EnumerateObject())
                {
                    if (TryRead(kind.Value, p.Value, out var entry)) _entries[p.Name] = entry;
                    else skipped++;
                }
            }
        }
        catch (JsonException e)
        {
            _entries.Clear();
            SetAside();
            EngineLog.Warning($"Preferences file '{FileName}' is corrupt ({e.Message}); starting with empty preferences.");
            return;
        }
        if (skipped > 0)
            EngineLog.Warning($"Preferences file '{FileName}' held {skipped} unreadable entries; they were dropped.");
    }

    private static bool TryRead(Kind kind, JsonElement v, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                entry = new Entry(Kind.Int, i, 0, null);
                return true;
            case Kind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d):
                entry = new Entry(Kind.Float, 0, (float)d, null);
                return true;
            case Kind.Float when v.ValueKind == JsonValueKind.String
                                 && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case Kind.String when v.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0, v.GetString());
                return true;
            default:
                return false;
        }
    }

    // Keeps the unreadable file for inspection instead of overwriting it at the next save.
    private void SetAside()
    {
        try { File.Move(FilePath, FilePath + ".corrupt", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
