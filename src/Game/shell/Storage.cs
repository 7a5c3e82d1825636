using Trovala.Engine.Platform;

namespace Trovala.Shell;

/// <summary>
/// Typed access to the engine's preference store: the current bet index and flags, integers and texts by key
/// with a default. Flags are stored as the integers 1 (true) and 0 (false). The store writes itself to disk on
/// its own; nothing here forces a save.
/// </summary>
public sealed class Storage
{
    private static Storage? m_Instance;
    private static PreferenceStore? s_Prefs;

    private Storage() { }

    /// <summary>Points every <see cref="Storage"/> at the world's preference store (done once at start-up).</summary>
    public static void Bind(PreferenceStore prefs) => s_Prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));

    /// <summary>Forgets the instance and the store it was bound to (tests).</summary>
    public static void ResetInstance()
    {
        m_Instance = null;
        s_Prefs = null;
    }

    /// <summary>The singleton, created on first use (main thread only, so no lock).</summary>
    public static Storage GetInstance() => m_Instance ??= new Storage();

    private static PreferenceStore Prefs =>
        s_Prefs ?? throw new InvalidOperationException("Storage is not bound to a preference store.");

    public int CurrentBetIndex
    {
        get => Prefs.GetInt(LocalKeys.CurrentBetIndex, 0);
        set => Prefs.SetInt(LocalKeys.CurrentBetIndex, value);
    }

    public int GetVar(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    public string GetVar(string key, string defaultValue) => Prefs.GetString(key, defaultValue);

    /// <summary>True exactly when the stored integer is 1; a missing key gives the default.</summary>
    public bool GetVar(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public void SetVar(string key, int value) => Prefs.SetInt(key, value);

    public void SetVar(string key, string value) => Prefs.SetString(key, value);

    public void SetVar(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
