using System.Text.Json;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;

namespace Trovala.Backend.GameServer;

/// <summary>
/// What the game-server stand-in checks at a machine's extension login, from the seed folder's "server.json":
/// the build's join token ("game_server_join_token", which the app's deployment settings mirror) and the
/// protocol version ("game_server_version"). The join token only says which build is talking; who plays is
/// proved by the player's login token.
/// </summary>
public sealed record GameServerSettings(string JoinToken, int Version)
{
    public const string JoinTokenKey = "game_server_join_token";
    public const string VersionKey = "game_server_version";

    public static GameServerSettings Load(string seedFolder, GameServerOptions options)
    {
        var path = Path.Combine(seedFolder, ServerSettings.FileName);
        JsonObject root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                   ?? throw new PlatformSeedException($"{ServerSettings.FileName} is not a JSON object.");
        }
        catch (JsonException)
        {
            throw new PlatformSeedException($"{ServerSettings.FileName} is not valid JSON.");
        }
        catch (IOException)
        {
            throw new PlatformSeedException($"{ServerSettings.FileName} cannot be read.");
        }

        var token = options.JoinToken
                    ?? (root[JoinTokenKey] is JsonValue t && t.TryGetValue<string>(out var s) ? s : null)
                    ?? throw new PlatformSeedException($"{ServerSettings.FileName} has no text \"{JoinTokenKey}\".");
        if (!IsJoinTokenForm(token))
            throw new PlatformSeedException($"\"{JoinTokenKey}\" must be 36 upper-case hexadecimal digits and hyphens in the 8-4-4-4-12 form.");
        var version = options.Version
                      ?? (root[VersionKey] is JsonValue v && v.TryGetValue<int>(out var n) ? n : (int?)null)
                      ?? throw new PlatformSeedException($"{ServerSettings.FileName} has no integer \"{VersionKey}\".");
        return new GameServerSettings(token, version);
    }

    /// <summary>36 characters: groups of 8, 4, 4, 4 and 12 upper-case hexadecimal digits joined by hyphens.</summary>
    public static bool IsJoinTokenForm(string? text)
    {
        if (text is null || text.Length != 36) return false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var ok = i is 8 or 13 or 18 or 23 ? c == '-' : c is >= '0' and <= '9' or >= 'A' and <= 'F';
            if (!ok) return false;
        }
        return true;
    }

    // The record's text form leaves the token out: it is a setting that does not belong in a log.
    public override string ToString() => $"GameServerSettings(version {Version})";
}
