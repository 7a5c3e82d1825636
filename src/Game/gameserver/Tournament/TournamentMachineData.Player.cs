/*
 * Reads one ranked player, and the player's network logins, from server objects. The owning record
 * passes its winners and user lists to Player.ParseServerObjects, which builds each Player; that
 * constructor in turn parses the nested logins through Network. Both go through the shared
 * ParseAll, so a missing list becomes an empty array. The values are copied into settable
 * properties and can be changed afterwards without touching the server object.
 */
using System.Globalization;
using Trovala.Realtime;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;

namespace Trovala.GameServer.Tournament;

public sealed partial class TournamentMachineData
{
    /// <summary>One player of a tournament's ranking; <see cref="Prize"/> includes the gold part.</summary>
    public sealed class Player
    {
        public long CoinPoints;

        public Player(GsObject data)
        {
            ArgumentNullException.ThrowIfNull(data);
            // Read before Prize, which adds it: a current prize of 500 with 200 gold gives a Prize
            // of 700.
            GoldenPrize = ReplyValues.Long(data, "winGoldPrize");
            Prize = ReplyValues.Long(data, "currentWinningPrize") + GoldenPrize;
            CoinsEarn = ReplyValues.Long(data, "coinsEarn");
            UID = ReplyValues.Text(data, "uid");
            IsWin = ReplyValues.Bool(data, "isWinning");
            Rank = ReplyValues.Int(data, "rank");
            LoyaltyLevel = ReplyValues.Int(data, "loyaltyLevel");
            // Must precede Platform, which is chosen from this array; it is empty, not null, when
            // the player has no logins.
            Networks = Network.ParseServerObjects(ReplyValues.Objects(data, "networkLogins"));
            UserName = ReplyValues.Text(data, "user_name");
            CoinPoints = ReplyValues.Long(data, "points");
            // Only the first login decides: facebook followed by google gives Facebook. No login
            // gives Default, while a login with another or missing type gives Bot. The match is
            // case-sensitive.
            Platform = Networks.Length == 0 ? UIUserImage.PlatformType.Default : Networks[0].Type switch
            {
                "google" => UIUserImage.PlatformType.Google,
                "facebook" => UIUserImage.PlatformType.Facebook,
                _ => UIUserImage.PlatformType.Bot,
            };
        }

        public long Prize { get; set; }
        public long GoldenPrize { get; set; }
        public long CoinsEarn { get; set; }
        public string? UID { get; set; }

        /// <summary>Compared as text, so "042" is not player 42: the server writes ids without padding.</summary>
        public bool IsMe => GameEntry.User?.MySelf is { } me && UID == me.Id.ToString(CultureInfo.InvariantCulture);

        public bool IsWin { get; set; }
        public int Rank { get; set; }
        public int LoyaltyLevel { get; set; }
        public string? UserName { get; set; }
        public Network[] Networks { get; set; }
        public UIUserImage.PlatformType Platform { get; set; }

        /// <summary>
        /// Here prize replaces the whole total and the gold part is not added again: SetData(2,
        /// 300) leaves Prize at 300 and GoldenPrize as it was.
        /// </summary>
        public void SetData(int rank, int prize)
        {
            Rank = rank;
            Prize = prize;
        }

        public static Player[] ParseServerObjects(GsObject[]? objects) => ParseAll(objects, o => new Player(o));
    }

    /// <summary>One of a player's network logins.</summary>
    public sealed class Network
    {
        public Network(GsObject data)
        {
            ArgumentNullException.ThrowIfNull(data);
            ID = ReplyValues.Text(data, "id");
            Type = ReplyValues.Text(data, "network");
            Pic = ReplyValues.Text(data, "pic");
        }

        public string? ID { get; set; }
        public string? Type { get; set; }
        public string? Pic { get; set; }

        public static Network[] ParseServerObjects(GsObject[]? objects) => ParseAll(objects, o => new Network(o));
    }
}
