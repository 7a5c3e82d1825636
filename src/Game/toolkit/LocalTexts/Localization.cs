using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Shell.Hub;

namespace Trovala.Toolkit.LocalTexts;

/// <summary>
/// The local texts: one tab-separated table shipped with the build (<see cref="languages"/>), read for the current
/// language with the fallback language's column for empty cells. Machine texts, number suffixes, ordinals and day
/// names come from here; most other texts come from the platform's configuration. A scene-component singleton:
/// a second one destroys its own object. While it lives it is the utilities' text source (<see cref="TextLookup"/>).
/// </summary>
public sealed class Localization : Component, ILocalTextSource
{
    public const string DefaultObjectName = "_Localization";
    public const string StartLanguage = "Portuguese";
    public const string KeyNotFoundMessage = "Localization key not found: '";

    private static Localization? m_Instance;
    private static World? s_World;

    /// <summary>The local text table.</summary>
    public BinaryAsset? languages;

    public eLocalizationLanguages m_DefaultLanguage = eLocalizationLanguages.English;

    /// <summary>Shows the language buttons of the test overlay.</summary>
    public bool EnableQAMode;

    private string? mLanguage;
    private Dictionary<string, string> mDictionary = new(StringComparer.Ordinal);
    private LocalizationQAOverlay? m_Overlay;

    /// <summary>The language as read by the sprite manager; nothing changes it.</summary>
    public eLocalizationLanguages CurrentLanguage { get; } = eLocalizationLanguages.Portuguese;

    /// <summary>
    /// The singleton; else the first one in the loaded scenes; else a new object "_Localization" with a
    /// localization that has no table (its dictionary stays empty).
    /// </summary>
    public static Localization instance
    {
        get
        {
            if (m_Instance is not null && m_Instance.IsAlive) return m_Instance;
            var world = s_World ?? GameEntry.CurrentWorld
                ?? throw new InvalidOperationException("Localization has no world to look in: no localization was ever created.");
            m_Instance = world.FindObjectOfType<Localization>();
            if (m_Instance is null) world.CreateObject(DefaultObjectName).AddComponent<Localization>();
            return m_Instance!;
        }
    }

    /// <summary>The instance, looked for (or made) in <paramref name="world"/> when none was created yet.</summary>
    public static Localization InstanceIn(World world)
    {
        s_World ??= world;
        return instance;
    }

    public static bool isActive => m_Instance is not null && m_Instance.IsAlive;

    /// <summary>The world to create the singleton in before any localization exists (tests, tools).</summary>
    public static void UseWorld(World world) => s_World = world;

    /// <summary>Forgets the singleton and its world, and uninstalls the text source (tests).</summary>
    public static void ResetInstance()
    {
        if (m_Instance is not null && ReferenceEquals(TextLookup.Source, m_Instance)) TextLookup.Source = null;
        m_Instance = null;
        s_World = null;
    }

    /// <summary>A localization object reading <paramref name="table"/> (the shipped table when none is given).</summary>
    public static Localization Create(World world, BinaryAsset? table = null, string name = "Localization") =>
        world.CreateObject(name).AddComponent<Localization>(l => l.languages = table ?? LocalTextTable.ReadShipped());

    /// <summary>
    /// The current language's column name. An empty or unchanged name is ignored; without a table the texts are
    /// emptied and the name stays; otherwise the name is kept and the table read again.
    /// </summary>
    public string? currentLanguage
    {
        get => mLanguage;
        set
        {
            if (string.IsNullOrEmpty(value) || value == mLanguage) return;
            if (languages is null)
            {
                mDictionary.Clear();
                return;
            }
            mLanguage = value;
            Load();
        }
    }

    public IReadOnlyDictionary<string, string> Texts => mDictionary;

    public void Load()
    {
        if (languages is not null) Load(languages.Bytes);
    }

    public void Load(byte[] bytes) =>
        mDictionary = new ByteReader(bytes).ReadTSV(mLanguage ?? StartLanguage, m_DefaultLanguage.ToString());

    /// <summary>The key's text; an empty key gives the empty text, an unknown one is logged and shown as itself.</summary>
    public string Get(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (mDictionary.TryGetValue(key, out var text)) return text;
        EngineLog.Warning(KeyNotFoundMessage + key + "'");
        return key;
    }

    public static string Localize(string? key) => instance.Get(key);

    /// <summary>Every key containing the fragment (ordinal), in the table's order; none for an empty fragment.</summary>
    public static List<string>? GetContainsKeys(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        var found = new List<string>();
        foreach (var k in instance.mDictionary.Keys)
            if (k.Contains(key, StringComparison.Ordinal)) found.Add(k);
        return found;
    }

    string ILocalTextSource.Localize(string key) => Get(key);
    string ILocalTextSource.Get(string key) => Get(key);

    protected override void OnCreated()
    {
        s_World = World;
        if (m_Instance is not null && m_Instance.IsAlive && !ReferenceEquals(m_Instance, this))
        {
            Owner.Destroy();
            return;
        }
        m_Instance = this;
        TextLookup.Source = this;
        currentLanguage = StartLanguage;
    }

    protected override void OnActivated()
    {
        if (m_Instance is null || !m_Instance.IsAlive)
        {
            m_Instance = this;
            TextLookup.Source = this;
        }
    }

    protected override void OnTick(float deltaTime)
    {
        if (EnableQAMode && m_Overlay is null) m_Overlay = LocalizationQAOverlay.Build(this);
        m_Overlay?.Show(EnableQAMode);
    }

    protected override void OnTeardown()
    {
        if (!ReferenceEquals(m_Instance, this)) return;
        m_Instance = null;
        if (ReferenceEquals(TextLookup.Source, this)) TextLookup.Source = null;
    }
}
