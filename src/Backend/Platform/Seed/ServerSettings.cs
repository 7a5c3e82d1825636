/*
 * Merges "server.json" with the caller's options into one set of start values, an option winning
 * wherever it is not null. The file must exist and be a JSON object even if the options cover much
 * of it, because the new player's purse, level and experience are read only from there. The two
 * signing keys never come from this file. A required value that is missing or has the wrong type
 * ends the load with a PlatformSeedException that names the key.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trovala.Backend.Platform.Seed;

/// <summary>
/// The stand-in's own settings ("server.json" in the seed folder): project credentials,
/// token lifetime and the starting purse of a new player; the sign-in and store receipt keys are the data folder's own. These are development defaults that the app's deployment
/// settings mirror; every one of them can be overridden through <see cref="PlatformServerOptions"/>.
/// </summary>
public sealed record ServerSettings(
    string ProjectId,
    string WebKey,
    byte[] SignInKey,
    byte[] ReceiptKey,
    TimeSpan TokenLifetime,
    long MaxBodyBytes,
    long NewPlayerCoins,
    long NewPlayerDinero,
    int NewPlayerLevel,
    long NewPlayerXp)
{
    public const string FileName = "server.json";

    /// <summary>How many events and tickets are kept ("kept_rows"; <see cref="KeptRows.Default"/> where it says nothing).</summary>
    public KeptRows Kept { get; init; } = KeptRows.Default;

    /// <param name="dataFolder">
    /// Where the sign-in stand-ins' key is kept (made there on the first start); none gives a key for this run
    /// only. <see cref="PlatformServerOptions.SignInKey"/> replaces it.
    /// </param>
    public static ServerSettings Load(string seedFolder, PlatformServerOptions options, string? dataFolder = null)
    {
        var path = Path.Combine(seedFolder, FileName);
        JsonObject root;
        try
        {
            // The exception thrown here passes the catch blocks below untouched, since it is
            // neither a JsonException nor an IOException.
            root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                   ?? throw new PlatformSeedException($"{FileName} is not a JSON object.");
        }
        catch (JsonException)
        {
            throw new PlatformSeedException($"{FileName} is not valid JSON.");
        }
        catch (IOException)
        {
            throw new PlatformSeedException($"{FileName} cannot be read.");
        }

        // The file is consulted only when the option is null, so a value given as an option may be
        // absent from the file.
        var projectId = options.ProjectId ?? Text(root, "project_id");
        var webKey = options.WebKey ?? Text(root, "project_web_key");
        // Tries the option, then the key file in the data folder, then random bytes. With random
        // bytes, tokens signed in one run do not match the key of the next.
        var signInKey = options.SignInKey is { } given
            ? DecodeKey(given, "sign_in_key")
            : dataFolder is not null
                ? Signing.SignInKeyFile.LoadOrCreate(dataFolder)
                : System.Security.Cryptography.RandomNumberGenerator.GetBytes(Signing.SignInKeyFile.KeyBytes);
        // Follows the same order as the sign-in key but has its own option and key file, so either
        // key can be replaced alone.
        var receiptKey = options.ReceiptKey is { } givenReceipt
            ? DecodeKey(givenReceipt, "store_receipt_key")
            : dataFolder is not null
                ? Signing.StoreReceiptKeyFile.LoadOrCreate(dataFolder)
                : System.Security.Cryptography.RandomNumberGenerator.GetBytes(Signing.SignInKeyFile.KeyBytes);
        // Fractions of a day work: 0.5 gives 12 hours. Zero or less is refused below, as a token
        // would have expired when issued.
        var lifetime = options.TokenLifetime ?? TimeSpan.FromDays(Number(root, "token_lifetime_days"));
        if (lifetime <= TimeSpan.Zero)
            throw new PlatformSeedException("The token lifetime must be positive.");
        // The cast drops any fraction. PlatformServer adds its drain allowance to this number to
        // set Kestrel's own limit.
        var maxBody = options.MaxBodyBytes ?? (long)Number(root, "max_body_bytes");
        var newPlayer = root["new_player"] as JsonObject
                        ?? throw new PlatformSeedException($"{FileName} has no \"new_player\" object.");
        return new ServerSettings(projectId, webKey, signInKey, receiptKey, lifetime, maxBody,
            (long)Number(newPlayer, "coins"), (long)Number(newPlayer, "dinero"),
            (int)Number(newPlayer, "level"), (long)Number(newPlayer, "xp"))
        {
            Kept = options.KeptRows ?? ReadKept(root["kept_rows"]),
        };
    }

    /// <summary>
    /// Missing keys keep their defaults one by one: with only "events_total" at 5000 the result is
    /// 1000, 5000, 20 and 500.
    /// </summary>
    private static KeptRows ReadKept(JsonNode? node)
    {
        if (node is null)
            return KeptRows.Default;
        if (node is not JsonObject kept)
            throw new PlatformSeedException($"{FileName}: \"kept_rows\" is not an object.");
        int Count(string key, int fallback)
        {
            // Tests for the key, not for a null value, so a key written as null reaches Number and
            // throws instead of quietly taking the default.
            if (!kept.ContainsKey(key))
                return fallback;
            var value = Number(kept, key);
            // The range is tested before the cast, since a double beyond int has no dependable int
            // value. So 0, 2.5 and 3000000000 are all refused.
            return value is >= 1 and <= int.MaxValue && value == Math.Floor(value)
                ? (int)value
                : throw new PlatformSeedException($"{FileName}: \"kept_rows\".\"{key}\" must be a whole number of at least 1.");
        }
        var d = KeptRows.Default;
        return new KeptRows(Count("events_per_player", d.EventsPerPlayer), Count("events_total", d.EventsTotal),
            Count("tickets_per_player", d.TicketsPerPlayer), Count("tickets_total", d.TicketsTotal));
    }

    /// <summary>
    /// An empty text counts as missing.
    /// </summary>
    private static string Text(JsonObject root, string key) =>
        root[key] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0
            ? s
            : throw new PlatformSeedException($"{FileName} has no text \"{key}\".");

    /// <summary>
    /// Reading a double lets one helper serve whole and fractional settings; whole numbers stay
    /// exact up to 2 to the power of 53.
    /// </summary>
    private static double Number(JsonObject root, string key) =>
        root[key] is JsonValue v && v.TryGetValue<double>(out var d)
            ? d
            : throw new PlatformSeedException($"{FileName} has no number \"{key}\".");

    /// <summary>
    /// The messages carry only the name, never the key text, so a failed start does not print the
    /// key.
    /// </summary>
    private static byte[] DecodeKey(string text, string name)
    {
        try
        {
            var key = Convert.FromBase64String(text);
            if (key.Length < 16)
                throw new PlatformSeedException($"The key \"{name}\" is shorter than 16 bytes.");
            return key;
        }
        catch (FormatException)
        {
            throw new PlatformSeedException($"The key \"{name}\" is not base64 text.");
        }
    }
}
