/*
 * Looks a demo's name up in one table and runs the builder found there on the caller's world.
 * Demos that run the whole game are listed too, but their entries only throw, so such a name is
 * known here yet cannot be installed into a world.
 */
using Trovala.Engine.Core;

namespace Trovala.App.Demos;

/// <summary>The demo scenes the app can open with --demo, by name, until the game itself takes over.</summary>
public static class DemoCatalog
{
    public const string DefaultName = "showcase";

    /// <summary>
    /// Keys match by exact case, so "Cards" does not find "cards". A key written twice would
    /// silently replace the earlier entry.
    /// </summary>
    private static readonly Dictionary<string, Action<World>> Demos = new(StringComparer.Ordinal)
    {
        [DefaultName] = ShowcaseDemo.Build,
        ["widgets"] = WidgetsDemo.Build,
        ["dialog"] = DialogDemo.Build,
        ["lobby"] = LobbyDemo.Build,
        ["lobby-machines"] = LobbyDemo.BuildSignedIn,
        ["toolkit"] = ToolkitDemo.Build,
        ["cards"] = CardsDemo.Build,
        [RureDemo.Name] = w => RureDemo.Build(w, null),
        [MachineDemo.Name] = _ => throw new InvalidOperationException("The machine demo runs the whole game; start it from the command line."),
        [StoreDemo.Name] = _ => throw new InvalidOperationException("The store demo runs the whole game; start it from the command line."),
        [LiveDemo.Bank] = WholeGame,
        [LiveDemo.Daily] = WholeGame,
        [LiveDemo.LevelUp] = WholeGame,
        [LiveDemo.Unlock] = WholeGame,
        [LiveDemo.Round] = WholeGame,
        [LiveDemo.Events] = WholeGame,
        [LiveDemo.Toasts] = WholeGame,
        [LiveDemo.Tournaments] = WholeGame,
        [LiveDemo.Board] = WholeGame,
        [LiveDemo.Settings] = WholeGame,
    };

    private static void WholeGame(World world) =>
        throw new InvalidOperationException("The live demos run the whole game; start them from the command line.");

    public static string NamesText => string.Join(", ", Demos.Keys);

    /// <summary>
    /// True also for the whole-game names, for which Install throws InvalidOperationException.
    /// </summary>
    public static bool Has(string name) => Demos.ContainsKey(name);

    public static void Install(World world, string name) => Install(world, name, null);

    /// <summary>Opens a demo; <paramref name="family"/> picks the machine family of the demos that show one.</summary>
    public static void Install(World world, string name, string? family)
    {
        if (!Demos.TryGetValue(name, out var build)) throw new KeyNotFoundException($"There is no demo named '{name}'.");
        // The table's delegates take only a world, so these two demos are called directly to pass
        // the family on; for the others it is ignored. A new demo that takes a family needs a
        // branch here as well as its entry.
        if (name == "cards") CardsDemo.Build(world, family);
        else if (name == RureDemo.Name) RureDemo.Build(world, family);
        else build(world);
    }
}
