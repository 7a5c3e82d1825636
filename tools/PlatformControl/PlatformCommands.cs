/*
 * Parses a command line into options and a command, opens the platform data in the given folder,
 * and runs that one command against it. Run splits the arguments and owns the opened data, Execute
 * picks the command by its name, argument count and number formats, and Target settles which
 * player a changing command applies to. Results go to one writer and complaints, followed by the
 * usage text, to the other. The exit code is 0 for success, 2 for a bad call or a refused request,
 * and 1 when no player could be settled.
 */
using System.Globalization;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Tools.PlatformControl;

/// <summary>
/// Changes a platform data folder from outside the game, as play would: list the players, add experience (each
/// level reached leaves its level-up reward pending), leave a tournament round prize pending, or add or take
/// coins and chips (a take never leaves a balance below zero). The player is
/// the one given with --player, else the one who signed in last.
/// </summary>
public static class PlatformCommands
{
    /// <summary>
    /// Printed by --help and after each complaint, so keep it in step with the cases of Run and
    /// Execute. The indentation of the closing quotes is cut from every line, so no text may stand
    /// further left than they do.
    /// </summary>
    public const string Usage = """
        usage: PlatformControl --data DIR [--player ID] COMMAND
          players                  list the players: id, level, experience, coins, chips
          add-xp N                 add N experience; each level reached leaves its level-up reward pending
          tournament-prize RANK COINS   leave a tournament round prize of COINS for RANK pending
          add-balance COINS DINERO add (negative: take) coins and chips; a take stops at zero
          --data DIR               the platform's data folder (the game's data folder followed by /platform)
          --player ID              the player to change (default: the player who signed in last)
        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? data = null;
        int? player = null;
        // Collects whatever is not a recognised option, in order: the command's name comes first,
        // then its arguments. Options may therefore stand before, between or after them.
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data" when i + 1 < args.Length: data = args[++i]; break;
                // An option whose value is missing or not plain digits fails this guard and lands
                // in the command words. "--player abc players" thus makes "--player" the command,
                // which Execute rejects.
                case "--player" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var id):
                    player = id;
                    i++;
                    break;
                case "--help" or "-h":
                    output.Write(Usage);
                    return 0;
                default: rest.Add(args[i]); break;
            }
        }
        if (data is null || rest.Count == 0) return Fail(error, "A data folder and a command are needed.");
        // Checked before opening, so a mistyped path ends here with a message.
        if (!Directory.Exists(data)) return Fail(error, "There is no data folder at the given path.");

        var platform = PlatformData.Open(new PlatformServerOptions { DataFolder = Path.GetFullPath(data) });
        try
        {
            return Execute(platform, player, rest, output, error);
        }
        catch (PlatformRequestException e)
        {
            return Fail(error, e.Message);
        }
        finally
        {
            // Runs on success, on a refused request and on any other exception, so the opened data
            // is released on each way out.
            platform.Release();
        }
    }

    private static int Execute(PlatformData platform, int? player, List<string> command, TextWriter output, TextWriter error)
    {
        switch (command[0])
        {
            case "players" when command.Count == 1:
                output.WriteLine("id\tlevel\txp\tcoins\tchips");
                foreach (var p in platform.AllPlayers())
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{p.Id}\t{p.Level}\t{p.Xp}\t{p.Coins}\t{p.Dinero}"));
                return 0;
            // NumberStyles.None takes digits only: "add-xp 0" passes, while "add-xp -5" matches no
            // case and ends as unknown arguments.
            case "add-xp" when command.Count == 2 && long.TryParse(command[1], NumberStyles.None, CultureInfo.InvariantCulture, out var xp):
            {
                if (Target(platform, player, error) is not { } id) return 1;
                var (total, level, gained) = platform.AddXp(id, xp);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"player {id}: xp {total}, level {level} ({gained} level-up reward(s) left pending)"));
                return 0;
            }
            case "tournament-prize" when command.Count == 3
                                         && int.TryParse(command[1], NumberStyles.None, CultureInfo.InvariantCulture, out var rank) && rank > 0
                                         && long.TryParse(command[2], NumberStyles.None, CultureInfo.InvariantCulture, out var coins):
            {
                if (Target(platform, player, error) is not { } id) return 1;
                var pending = platform.AddTournamentPrize(id, rank, coins);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"player {id}: round prize {coins} for rank {rank} left pending ({pending})"));
                return 0;
            }
            // Here a leading sign is allowed, since a negative amount means a take.
            case "add-balance" when command.Count == 3
                                    && long.TryParse(command[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var addCoins)
                                    && long.TryParse(command[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var addDinero):
            {
                if (Target(platform, player, error) is not { } id) return 1;
                var row = platform.Write(sql =>
                {
                    // Read and written in one write, so a take is cut to what the player has at that moment.
                    var current = Players.Get(sql, id)!;
                    // Math.Max limits a take to the balance: with 300 coins, -500 becomes -300 and
                    // leaves 0, while +200 stays 200. Coins and chips are limited separately.
                    return Players.AddBalances(sql, id, Math.Max(addCoins, -current.Coins), Math.Max(addDinero, -current.Dinero),
                        Ledger.Adjustment, "", platform.Now);
                });
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"player {id}: coins {row.Coins}, chips {row.Dinero}"));
                return 0;
            }
            default:
                return Fail(error, "Unknown command or arguments.");
        }
    }

    /// <summary>
    /// Returns the id only after the player was found, which is why add-balance can read the player
    /// without a null check. On null the complaint is already printed and the caller just returns
    /// 1; the code from Fail is not used.
    /// </summary>
    private static int? Target(PlatformData platform, int? player, TextWriter error)
    {
        var id = player ?? platform.LastSignedInPlayerId();
        if (id is { } known && platform.GetPlayer(known) is not null) return known;
        Fail(error, player is null ? "Nobody has signed in yet." : "There is no such player.");
        return null;
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine(message);
        error.Write(Usage);
        return 2;
    }
}
