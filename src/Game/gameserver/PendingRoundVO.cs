using System.Globalization;

namespace Trovala.GameServer;

/// <summary>A round the server still holds for the player, read from a map of texts.</summary>
public sealed class PendingRoundVO
{
    public string ID { get; private set; } = "";
    public string UserID { get; private set; } = "";
    public double Coins { get; private set; }
    public bool IsCredit { get; private set; }
    public int GameID { get; private set; }
    public int Type { get; private set; }

    /// <summary>The player has been shown this round.</summary>
    public bool AlreadyShow { get; set; }

    /// <summary>
    /// Fills the record from "id", "user_id", "coins", "is_credit" (true unless "N"), "game_id" and "type"; false
    /// for an absent map. A number that does not read leaves its field at 0.
    /// </summary>
    public bool Init(IReadOnlyDictionary<string, string>? map)
    {
        if (map is null) return false;
        ID = Text(map, "id");
        UserID = Text(map, "user_id");
        Coins = double.TryParse(Text(map, "coins"), NumberStyles.Float, CultureInfo.InvariantCulture, out var coins) ? coins : 0d;
        IsCredit = Text(map, "is_credit") != "N";
        GameID = int.TryParse(Text(map, "game_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var game) ? game : 0;
        Type = byte.TryParse(Text(map, "type"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) ? type : 0;
        return true;
    }

    private static string Text(IReadOnlyDictionary<string, string> map, string key) => map.TryGetValue(key, out var v) ? v ?? "" : "";
}
