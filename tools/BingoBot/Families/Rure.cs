using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Machines.Rure;
using Trovala.Rules.Features;

namespace Trovala.Tools.BingoBot.Families;

/// <summary>
/// The bot's hand in the Rure and VazEzev scenes: while a plate-and-pizza game is open it clicks, through the
/// input path, the first closed plate, then the boxes (a granted knife first where the row takes one, then a
/// scissor's peek and the pick after it, then plain picks on the middle box, or the first box still shut when the
/// peek or the knife took it). Counts what it played; a refused
/// request ("erro") during the game counts as a mismatch.
/// </summary>
internal sealed class Rure(HeadlessHost host, TextWriter output, Action<HeadlessHost, Component> press)
{
    public int Wheels { get; private set; }
    public int MiniGames { get; private set; }
    public int Knives { get; private set; }
    public int Scissors { get; private set; }
    public int Mismatches { get; private set; }

    private RureMiniGameManager? _game;
    private bool _slotSeen;
    private bool _bellsShown;
    private bool _won;
    private bool _missReported;

    /// <summary>Hears the server's refusals: one during a mini-game means the scene offered a press the server does not allow.</summary>
    public void Attach() => Trovala.Shell.GameEvents.Events.instance.AddListener<Trovala.Shell.GameEvents.ServerInternalError>(e =>
    {
        if (_game is null) return;
        Mismatches++;
        output.WriteLine($"  mini-game request refused: {e.param?.GetValueOrDefault("message")} MISMATCH");
    });

    /// <summary>One look per frame of the bot's waits; a click when the mini-game takes one.</summary>
    public void Step()
    {
        var world = host.World;
        if (!_bellsShown && world.FindObjectOfType<RureCardManager>() is { BellCells.Length: > 0 } cards)
        {
            _bellsShown = true;
            output.WriteLine($"  bells on cells {string.Join(", ", cards.BellCells)}");
        }
        if (world.FindObjectOfType<DozarIdev>() is { } machine && machine.IsWonWheel != _won)
        {
            _won = machine.IsWonWheel;
            if (_won) output.WriteLine($"  wheel won, bonus {machine.BonusGame}");
        }
        var slot = world.FindObjectOfType<VazEzevSlot>();
        if (slot is { IsSpinning: true } && !_slotSeen)
        {
            _slotSeen = true;
            Wheels++;
            output.WriteLine($"  wheel spins for bonus {slot.RewardType}");
        }
        if (slot is { IsSpinning: false }) _slotSeen = false;
        var game = world.FindObjectOfType<RureMiniGameManager>();
        if (game is null || !game.IsAlive)
        {
            if (_game is not null)
            {
                var paid = world.FindObjectOfType<DozarIdev>()?.LastMiniGamePrize ?? -1;
                var own = _game.EndTotal;
                Mismatches += paid == own ? 0 : 1;
                output.WriteLine($"  mini-game over: layers {string.Join(",", _game.Collected)} of {string.Join(",", _game.Targets)}, paid {paid}, end screen {own}{(paid == own ? "" : " MISMATCH")}");
            }
            _game = null;
            return;
        }
        if (!ReferenceEquals(game, _game))
        {
            _game = game;
            MiniGames++;
            output.WriteLine("  mini-game opens");
        }
        if (game.CanOpenPlate)
        {
            var plate = game.Plates[game.PlatesOpened];
            var opened = game.PlatesOpened;
            Press(plate);
            if (game.PlatesOpened == opened && !_missReported)
            {
                _missReported = true;
                var top = world.Require<UiSystem>().Raycast(plate.Owner.GetComponent<RectTransform>()!.WorldRect.Center);
                output.WriteLine($"  the press on a plate landed on '{top?.Owner.Name}' under '{top?.Owner.Parent?.Name}'");
            }
            return;
        }
        if (game.CurrentPhase != RureMiniGameManager.Phase.Boxes || game.OverSent || game.IsWaiting("open_box")) return;
        // Tools only while their buttons take a press: a knife that cut this row waits for a normal pick, and with
        // no round left the row waits for the knife.
        if (game.KnifeOpen && game.SelectedTool != PlateGameRules.ToolKnife)
        {
            Press(game.KnifeButton!);
            if (game.SelectedTool == PlateGameRules.ToolKnife) Knives++;
        }
        else if (game.Knives == 0 && game.ScissorOpen && game.SelectedTool != PlateGameRules.ToolScissor)
        {
            Press(game.ScissorButton!);
            if (game.SelectedTool == PlateGameRules.ToolScissor) Scissors++;
        }
        if (!game.CanPickBox) return;
        // The middle box, unless the knife or the peek took it already.
        var boxes = game.Boxes;
        Press(boxes[1].Interactable ? boxes[1] : boxes.First(b => b.Interactable));
    }

    /// <summary>
    /// After a new login: the bet label is pressed through every step back to the bet it showed, so a mini-game
    /// kept at one of the bets opens; each one is played to its end before the next press.
    /// </summary>
    public void AfterLogin(Trovala.Machine.Bar.UserBar bar, Func<bool> idle)
    {
        var steps = bar.MachineBetSteps.Count;
        for (var k = 0; k <= steps; k++)
        {
            if (k > 0) Press(bar.m_BetLableBtn!);
            for (var i = 0; i < 60; i++) Frame();
            var until = Environment.TickCount64 + 60_000;
            while (host.World.FindObjectOfType<RureMiniGameManager>() is not null || !idle())
            {
                if (Environment.TickCount64 > until) throw new TimeoutException("Timed out waiting for the kept mini-game.");
                Frame();
            }
        }
    }

    private void Frame()
    {
        host.RunFrame();
        Step();
        Thread.Sleep(1);
    }

    // A form that opened over the machine meanwhile (a level reached in play) is closed first, as a player would.
    private void Press(Component target) => press(host, target);
}
