using Trovala.Platform.KeyValue;
using Trovala.Shell.GameData;

namespace Trovala.Lobby.Forms;

/// <summary>One entry of the config's lobby structure: which machine, at which place of the lobby list.</summary>
public sealed record LobbyStructureData(int GameId, int Order)
{
    /// <summary>The entry's "id" and "order"; a missing or non-integer value reads as 0.</summary>
    public static LobbyStructureData From(IQarnObject entry) => new(IntOf(entry, DataConst.id), IntOf(entry, DataConst.order));

    internal static int IntOf(IQarnObject? entry, string key)
    {
        if (entry is null || !entry.ContainsKey(key) || entry.IsNull(key)) return 0;
        try
        {
            return entry.GetInt(key);
        }
        catch (QarnException)
        {
            return 0;
        }
    }

    internal static string? TextOf(IQarnObject? entry, string key)
    {
        if (entry is null || !entry.ContainsKey(key) || entry.IsNull(key)) return null;
        try
        {
            return entry.GetUtfString(key);
        }
        catch (QarnException)
        {
            return null;
        }
    }
}
