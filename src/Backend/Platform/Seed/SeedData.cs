/*
 * Loads seven JSON files in the constructor, checks them and builds lookups for levels, bonuses,
 * products and missions. A broken rule throws PlatformSeedException, so no half-checked instance
 * reaches a caller. The order matters: the files are parsed first, then the readers and indexers
 * walk the resulting nodes. The lookups later rely on what was proved at load, such as a level
 * table that is not empty and rises without gaps. TextOf, IntOf and LongOf turn a missing or
 * wrongly typed value into null, and each caller decides whether that is an error or a default.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trovala.Backend.Platform.Seed;

/// <summary>
/// The platform records read from the seed folder, checked once at start and indexed for the handlers that pay
/// rewards. The client reads an empty JSON object as a null value, so the seed must hold none: an empty list is
/// written [] and a record with nothing to say leaves its key out.
/// </summary>
public sealed class SeedData
{
    public const string SettingsFile = "settings.json";
    public const string ConfigFile = "config.json";
    public const string ContentsFile = "contents.json";
    public const string ProgressionsFile = "progressions.json";
    public const string StoreFile = "store.json";
    public const string MissionsFile = "missions.json";
    public const string HotUpdateFile = "hot_update.json";

    public const string DailyBonusContentKey = "daily_bonus";
    public const string DailyBonusBundleName = "daily_bonus";
    public const string HourlyBonusContentKey = "hourly_bonus_times";
    public const string HourlyBonusBundleName = "hourly_bonus";
    public const string LevelProgressionName = "level_progression";

    /// <summary>
    /// Daily and hourly bonuses share this index, so a collect id must be unique across both kinds.
    /// </summary>
    private readonly Dictionary<string, BonusEntry> _bonusesByCollectId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ProductEntry> _productsByPurchaseId = new(StringComparer.Ordinal);
    private readonly Dictionary<int, JsonObject> _missionTemplates = new();

    private SeedData(string folder)
    {
        Folder = folder;
        Settings = LoadObject(folder, SettingsFile);
        Config = LoadObject(folder, ConfigFile);
        Contents = LoadObject(folder, ContentsFile);
        Progressions = LoadObject(folder, ProgressionsFile);
        Store = LoadObject(folder, StoreFile);
        Missions = LoadObject(folder, MissionsFile);
        HotUpdate = LoadObject(folder, HotUpdateFile);

        // PlatformState.BindAddress casts this value without a check of its own, so its absence
        // has to stop the load here.
        if (Settings["gameBasicDetails"] is not JsonObject)
            throw new PlatformSeedException($"{SettingsFile} has no \"gameBasicDetails\" object.");
        Levels = ReadLevels();
        DailyBonus = ReadBonusBundle(BonusKind.Daily, DailyBonusContentKey, DailyBonusBundleName);
        HourlyBonus = ReadBonusBundle(BonusKind.Hourly, HourlyBonusContentKey, HourlyBonusBundleName);
        IndexProducts();
        IndexMissions();
    }

    public string Folder { get; }
    public JsonObject Settings { get; }
    public JsonObject Config { get; }
    public JsonObject Contents { get; }
    public JsonObject Progressions { get; }
    public JsonObject Store { get; }
    public JsonObject Missions { get; }
    public JsonObject HotUpdate { get; }

    /// <summary>The level table, ascending by level and experience.</summary>
    public IReadOnlyList<LevelRow> Levels { get; }

    public BonusBundle? DailyBonus { get; }
    public BonusBundle? HourlyBonus { get; }

    /// <summary>
    /// These are the seed's own nodes, not copies. A caller that wants to change one or place it in
    /// a reply must clone it, since a node has one parent and a change would stay for later
    /// callers.
    /// </summary>
    public IEnumerable<JsonObject> MissionTemplates => _missionTemplates.Values;

    public static SeedData Load(string folder) => new(folder);

    public BonusEntry? FindBonus(string collectId) =>
        _bonusesByCollectId.GetValueOrDefault(collectId);

    public ProductEntry? FindProduct(string purchaseId) =>
        _productsByPurchaseId.GetValueOrDefault(purchaseId);

    /// <summary>Whether some seeded product is sold under this store product id.</summary>
    public bool SellsStoreProduct(string storeId) => _productsByPurchaseId.Values.Any(p => p.StoreId == storeId);

    public JsonObject? FindMissionTemplate(int id) => _missionTemplates.GetValueOrDefault(id);

    /// <summary>
    /// The reward of a single-bonus content whose content key, bundle name and bonus name are all
    /// <paramref name="key"/> (the link bonuses and the mission rewards are written that way).
    /// </summary>
    public IReadOnlyList<RewardField> RewardOfKey(string key)
    {
        var content = FindContent(key);
        // An unknown key or a content without bundles gives an empty list, so the caller sees
        // "pays nothing" and not an error.
        if (content?["payload"]?["bonus_bundles"] is not JsonArray bundles)
            return [];
        foreach (var bundle in bundles)
        {
            // A bundle with another name is passed over and the search goes on; the first bonus
            // that matches decides the reward.
            if (TextOf(bundle?["name"]) != key || bundle?["bonus"] is not JsonArray bonuses)
                continue;
            foreach (var bonus in bonuses)
                if (TextOf(bonus?["name"]) == key)
                    return RewardField.ReadList(bonus?["fields"]);
        }
        return [];
    }

    /// <summary>The level a player with <paramref name="xp"/> experience has reached (at least the first level).</summary>
    public int LevelForXp(long xp)
    {
        // Starting from the first row means that experience below its threshold still gives the
        // first level.
        var level = Levels.Count > 0 ? Levels[0].Level : 1;
        foreach (var row in Levels)
        {
            // Stopping early is right only because ReadLevels enforces rising experience. With
            // rows 1 at 0, 2 at 100 and 3 at 250, an xp of 249 stops at the third row and gives
            // level 2, while 250 gives level 3.
            if (row.Xp > xp)
                break;
            level = row.Level;
        }
        return level;
    }

    /// <summary>The bet step a visit to a machine starts at (the config's "default_bet" index; 0 when it has none).</summary>
    public int DefaultBetStep => IntOf(Config["default_bet"]) is > 0 and var step ? step : 0;

    /// <summary>The highest bet per card a player of <paramref name="level"/> may stake; null when the table sets none.</summary>
    public long? MaxBetAt(int level) => FindLevel(Math.Clamp(level, Levels[0].Level, Levels[^1].Level))?.MaxBet;

    /// <summary>
    /// Returns null for a level outside the table. MaxBetAt clamps first: in a table of levels 1 to
    /// 50, level 60 reads row 50. As the levels have no gaps, a null from MaxBetAt means that the
    /// row has no limit.
    /// </summary>
    public LevelRow? FindLevel(int level)
    {
        foreach (var row in Levels)
            if (row.Level == level)
                return row;
        return null;
    }

    /// <summary>
    /// Takes the first content with the key, so a later duplicate is never found. Null covers both
    /// a missing key and a missing "contents" array; IndexProducts, which the constructor runs
    /// later, rejects the missing array.
    /// </summary>
    private JsonObject? FindContent(string key)
    {
        if (Contents["contents"] is not JsonArray contents)
            return null;
        foreach (var c in contents)
            if (c is JsonObject o && TextOf(o["key"]) == key)
                return o;
        return null;
    }

    /// <summary>
    /// Rows of every progression with the level name are joined in file order and then checked as
    /// one table, so a second such progression would have to continue where the first ends.
    /// </summary>
    private IReadOnlyList<LevelRow> ReadLevels()
    {
        var rows = new List<LevelRow>();
        if (Progressions["progressions"] is not JsonArray list)
            throw new PlatformSeedException($"{ProgressionsFile} has no \"progressions\" array.");
        foreach (var p in list)
        {
            if (TextOf(p?["name"]) != LevelProgressionName || p?["values"] is not JsonArray values)
                continue;
            foreach (var v in values)
            {
                if (v is not JsonObject row || IntOf(row["level"]) is not { } level || LongOf(row["xp"]) is not { } xp)
                    throw new PlatformSeedException($"{ProgressionsFile}: every level row needs an integer \"level\" and \"xp\".");
                var reward = new List<RewardField>();
                // A level row holds its amounts directly under "coins" and "dinero", not in a
                // "fields" list. Missing, zero and negative amounts are left out: a row with coins
                // 500 and dinero 0 pays one field, coins 500.
                foreach (var name in new[] { RewardField.Coins, RewardField.Dinero })
                    if (LongOf(row[name]) is { } amount && amount > 0)
                        reward.Add(new RewardField(name, amount));
                // A "max_bet" that is missing, zero or negative is stored as null, which means no
                // limit.
                rows.Add(new LevelRow(level, xp, reward, LongOf(row["max_bet"]) is > 0 and var cap ? cap : null));
            }
        }
        // MaxBetAt reads the first and last row without a check and depends on this one.
        if (rows.Count == 0)
            throw new PlatformSeedException($"{ProgressionsFile} has no \"{LevelProgressionName}\" rows.");
        // Levels 1, 2, 4 fail on the gap, and experience 0, 100, 100 fails on the repeat.
        // LevelForXp needs the rising experience and MaxBetAt the unbroken levels; the first level
        // itself need not be 1.
        for (var i = 1; i < rows.Count; i++)
            if (rows[i].Level != rows[i - 1].Level + 1 || rows[i].Xp <= rows[i - 1].Xp)
                throw new PlatformSeedException($"{ProgressionsFile}: levels must rise one by one with rising experience.");
        return rows;
    }

    /// <summary>
    /// Null means the contents do not offer this kind of bonus, which is allowed. Once the content
    /// is there, a missing or mistyped id throws instead. Each bonus read is also entered in the
    /// collect id index that FindBonus uses.
    /// </summary>
    private BonusBundle? ReadBonusBundle(BonusKind kind, string contentKey, string bundleName)
    {
        var content = FindContent(contentKey);
        if (content is null)
            return null;
        if (IntOf(content["id"]) is not { } contentId)
            throw new PlatformSeedException($"{ContentsFile}: content \"{contentKey}\" needs an integer \"id\".");
        if (content["payload"]?["bonus_bundles"] is not JsonArray bundles)
            return null;
        foreach (var b in bundles)
        {
            if (b is not JsonObject bundle || TextOf(bundle["name"]) != bundleName)
                continue;
            var bundleId = TextOf(bundle["id"])
                           ?? throw new PlatformSeedException($"{ContentsFile}: bundle \"{bundleName}\" needs a text \"id\".");
            var entries = new List<BonusEntry>();
            if (bundle["bonus"] is JsonArray bonuses)
            {
                foreach (var item in bonuses)
                {
                    if (item is not JsonObject bonus || TextOf(bonus["id"]) is not { } bonusId
                        || TextOf(bonus["collect_id"]) is not { Length: > 0 } collectId)
                        throw new PlatformSeedException($"{ContentsFile}: every bonus of \"{bundleName}\" needs a text \"id\" and \"collect_id\".");
                    var cooldown = TimeSpan.FromSeconds(LongOf(bonus["cooldown_seconds"]) ?? 0);
                    // The count is taken before the entry is added, so Index is the bonus's
                    // position in the bundle, starting at 0.
                    var entry = new BonusEntry(kind, contentId, bundleId, bonusId, collectId, entries.Count, cooldown,
                        RewardField.ReadList(bonus["fields"]));
                    // FindBonus could return only one of two bonuses with the same collect id, so
                    // a repeat stops the load, also when one is daily and the other hourly.
                    if (!_bonusesByCollectId.TryAdd(collectId, entry))
                        throw new PlatformSeedException($"{ContentsFile}: the collect id \"{collectId}\" is used twice.");
                    entries.Add(entry);
                }
            }
            // Without "collect_max" the limit is the number of bonuses, so a bundle of seven gets
            // 7.
            var collectMax = IntOf(bundle["collect_max"]) ?? entries.Count;
            return new BonusBundle(kind, contentId, bundleId, TextOf(bundle["type"]) ?? "", collectMax, entries);
        }
        return null;
    }

    /// <summary>
    /// Walks all contents, whatever their key, because products are recognised by a
    /// "product_bundles" payload. Contents without one are skipped.
    /// </summary>
    private void IndexProducts()
    {
        if (Contents["contents"] is not JsonArray contents)
            throw new PlatformSeedException($"{ContentsFile} has no \"contents\" array.");
        foreach (var c in contents)
        {
            if (c?["payload"]?["product_bundles"] is not JsonArray bundles)
                continue;
            foreach (var bundle in bundles)
            {
                if (bundle?["products"] is not JsonArray products)
                    continue;
                foreach (var p in products)
                {
                    if (TextOf(p?["purchase_id"]) is not { } purchaseId || TextOf(p?["googleplay_id"]) is not { } storeId)
                        throw new PlatformSeedException($"{ContentsFile}: every product needs a text \"purchase_id\" and \"googleplay_id\".");
                    var entry = new ProductEntry(purchaseId, storeId, RewardField.ReadList(p?["fields"]));
                    // The same product may appear in several bundles as long as its store id
                    // agrees. The last appearance then sets the reward: 100 coins first and 200
                    // later leaves 200.
                    if (_productsByPurchaseId.TryGetValue(purchaseId, out var known) && known.StoreId != storeId)
                        throw new PlatformSeedException($"{ContentsFile}: the purchase id \"{purchaseId}\" names two store products.");
                    _productsByPurchaseId[purchaseId] = entry;
                }
            }
        }
    }

    private void IndexMissions()
    {
        if (Missions["missions"] is not JsonArray list)
            throw new PlatformSeedException($"{MissionsFile} has no \"missions\" array.");
        foreach (var m in list)
        {
            // A missing "progress" gives null, which fails the "> 0" pattern just as 0 or -1 does.
            if (m is not JsonObject mission || IntOf(mission["id"]) is not { } id || LongOf(mission["progress"]) is not > 0)
                throw new PlatformSeedException($"{MissionsFile}: every mission needs an integer \"id\" and a positive \"progress\".");
            if (!_missionTemplates.TryAdd(id, mission))
                throw new PlatformSeedException($"{MissionsFile}: the mission id {id} is used twice.");
        }
    }

    /// <summary>
    /// Turns parse and read failures into PlatformSeedException with the bare file name. A missing
    /// file or folder arrives as an IOException and is reported as unreadable.
    /// </summary>
    private static JsonObject LoadObject(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        JsonNode? node;
        try
        {
            // Nesting deeper than 64 levels raises JsonException, so it is reported as invalid
            // JSON.
            node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException)
        {
            throw new PlatformSeedException($"{file} is not valid JSON.");
        }
        catch (IOException)
        {
            throw new PlatformSeedException($"{file} cannot be read.");
        }
        catch (UnauthorizedAccessException)
        {
            throw new PlatformSeedException($"{file} cannot be read.");
        }
        // A file that holds just the literal null parses to a null node and is refused here too.
        if (node is not JsonObject obj)
            throw new PlatformSeedException($"{file} is not a JSON object.");
        if (JsonRules.FindEmptyObject(obj) is { } where)
            throw new PlatformSeedException($"{file} holds an empty object at {where}; write lists as [] and leave empty records out.");
        return obj;
    }

    /// <summary>
    /// Does not convert: the number 12 gives null, not "12". An empty text is returned as it is, so
    /// a caller that needs content must test the length, as the "collect_id" check does.
    /// </summary>
    internal static string? TextOf(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Null for a quoted number, a fraction such as 1.5, or a value beyond the int range such as
    /// 3000000000, which LongOf does accept.
    /// </summary>
    internal static int? IntOf(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : null;

    /// <summary>
    /// Used for amounts and experience, which may outgrow an int.
    /// </summary>
    internal static long? LongOf(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var l) ? l : null;
}
