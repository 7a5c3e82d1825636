/*
 * Plays the Rure mini-game without a server by pairing a protocol that answers from local rules
 * with a component that raises server events and presses for the player. Build ties both to one
 * machine. The driver raises a login, enters the mini-game through a won wheel or directly, then
 * presses until the game is over. The protocol queues each mini-game reply and raises it from its
 * fixed tick, so an answer arrives only after the call that asked for it has returned.
 */
using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Machines.Rure;
using Trovala.Realtime;
using Trovala.Rules.Features;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Families;

namespace Trovala.App.Demos;

/// <summary>
/// The Rure machines' wheel and plate-and-pizza game without a server: a fixed login with bells, a spin that won
/// the wheel (VazEzev: the bell, the wheel spinning and stopping on the mini-game), then the mini-game played by
/// itself, its replies made by the stand-in's own rules. "--family Rure" opens the mini-game at once in the pizza look.
/// </summary>
public static class RureDemo
{
    public const string Name = "rure";
    public const int Seed = 20261228;
    public const int Bet = 100;

    public static void Build(World world, string? family)
    {
        // Only the Rure family name, in any letter case, skips the wheel; null or another name
        // plays it.
        var vazEzev = !string.Equals(family, MachineFamilies.Rure, StringComparison.OrdinalIgnoreCase);
        var protocol = new ScriptedProtocol();
        Trovala.Shell.Hub.GameEntry.CurrentBet = Bet;
        var machine = RureMachineScene.Build(world, vazEzev, vazEzev ? 5 : 3, protocol: _ => protocol);
        machine.Owner.AddComponent<Driver>(d => { d.VazEzev = vazEzev; d.Protocol = protocol; });
    }

    private sealed class ScriptedProtocol : IMachineProtocol, IPizzaMiniGameProtocol
    {
        public readonly Queue<Dictionary<string, object>> Replies = new();
        /// <summary>
        /// Index of the next plate: it moves on with each select_cards call, while the seed stays
        /// fixed.
        /// </summary>
        private int _plates;
        private int _row;

        public void Init(Dictionary<string, object> table) { }
        public void Connect(Dictionary<string, object> table) { }
        /// <summary>
        /// Raises replies in the order they were queued; one queued by a handler during this loop
        /// goes out in the same pass.
        /// </summary>
        public void OnFixedTick()
        {
            while (Replies.TryDequeue(out var r)) Events.instance.Raise(new RureMiniGameOnServerResponseEvent(r));
        }
        public void Disconnect() { }
        public bool CallSpin(int bet, int openCards) => false;
        public void callGetEB() { }
        public void CallRoundOver(int expectedPrize) { }
        public void callCollectCredits() { }
        public void callChangeNumbers() { }
        public void CallChangeBet(int bet) { }
        public void CallRecordLowBalance(int bet, string action) { }
        public void callBonusGameSpin(int bet) { }
        public void callUpdateCPBBuff(string action, int bet) { }

        public void CallPizzaMiniGame(string action, int? toolType, int? boxIndex, int? currentBet)
        {
            switch (action)
            {
                case "join":
                    Replies.Enqueue(new() { ["maxPlateAmount"] = PlateGameRules.MaxPlates, ["targetValues"] = PlateGameRules.TargetsOf(Seed), ["rewards"] = PlateGameRules.Rewards.ToArray() });
                    break;
                case "select_cards":
                    var (type, value) = PlateGameRules.PlateOf(Seed, _plates++);
                    Replies.Enqueue(new() { ["toolID"] = new GsObject().PutInt("type", type).PutInt("value", value) });
                    break;
                case "open_box":
                    // As the stand-in answers: a knife opens its own box only, a pick the whole row.
                    var (rowType, values) = PlateGameRules.RowOf(Seed, _row);
                    // Any tool but the knife, null included, opens the whole row and moves on to
                    // the next. With the knife on box 2, only index 2 carries its value, the
                    // others go out as 0, and the row stays for the next call.
                    var whole = toolType != PlateGameRules.ToolKnife;
                    if (whole) _row++;
                    Replies.Enqueue(new() { ["boxValues"] = values.Select((v, i) => new GsObject().PutInt("type", rowType).PutInt("value", whole || i == boxIndex ? v : 0)).ToArray() });
                    break;
            }
        }
    }

    private sealed class Driver : Component
    {
        public bool VazEzev;
        public ScriptedProtocol? Protocol;

        protected override void OnFirstFrame() => StartRoutine(Play());

        private System.Collections.IEnumerator Play()
        {
            yield return Wait.Seconds(0.3);
            // The formula gives four blocks of 25 numbers from 1 to 75, with no repeats inside a
            // block: index 0 gives 1, 24 gives 73, 25 gives 2 and 74 gives 75. Index 75 gives 1
            // again, so the last block equals the first. The bell indexes fall one in each block.
            Events.instance.Raise(new ServerLoginEvent(new Dictionary<string, object>
            {
                ["cardNumbers"] = Enumerable.Range(0, 100).Select(i => i % 25 * 3 + 1 + i / 25 % 3).ToArray(), ["cardQtd"] = "4",
                ["bellIndexes"] = new[] { 6, 38, 62, 93 },
            }));
            yield return Wait.Seconds(0.5);
            var machine = (DozarIdev)BingoMachine.GetInstance()!;
            if (VazEzev)
            {
                Events.instance.Raise(new ServerSpinEvent(new Dictionary<string, object>
                {
                    ["numbers"] = Array.Empty<int>(), ["free"] = -1, ["isExtraBallPendding"] = false, ["isWonWheel"] = true, ["bonusID"] = 3,
                }));
                yield return Wait.Seconds(0.2);
                // The spin listed no balls, so the last ball's arrival is raised by hand.
                Events.instance.Raise(new VazEzevLastBallArrivedEvent(new Dictionary<string, object>()));
            }
            else machine.joinMiniGame();
            while (machine.currentMiniGame is null) yield return null;
            var game = machine.currentMiniGame;
            // Makes at most one press every 0.8 seconds: a plate first, then the switch to the
            // knife, then the first clickable box. When none is possible the pass does nothing and
            // looks again, which gives queued replies time to arrive.
            while (game.IsAlive && game.CurrentPhase != RureMiniGameManager.Phase.Over)
            {
                yield return Wait.Seconds(0.8);
                if (game.CanOpenPlate) game.OnPlateClicked(game.PlatesOpened);
                else if (game.KnifeOpen && game.SelectedTool != PlateGameRules.ToolKnife) game.SelectTool(PlateGameRules.ToolKnife);
                else if (game.CanPickBox) game.OnBoxClicked(game.pizzaController!.currentPizzaBoxes.FindIndex(b => b.Clickable));
            }
        }
    }
}
