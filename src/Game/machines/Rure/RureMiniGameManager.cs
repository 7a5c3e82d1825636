using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Realtime;
using Trovala.Rules.Features;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Rure;

/// <summary>
/// The plate-and-pizza mini-game, on its root: the plates give picks (rounds), scissors (a peek into a box) and
/// knives (a pick that keeps the row); then each pick on a row of boxes puts its box's ingredients on the pizza.
/// When no pick is left it sends "over"; the machine pays the prize the reply names. The manager sends the
/// requests, hands each reply to the phase it belongs to, and undoes a request the server refuses.
/// </summary>
public partial class RureMiniGameManager : Component
{
    public const int Types = PlateGameRules.Types;

    public enum Phase { Plates, Boxes, Over }

    public RurePlatesController? platesController;
    public RurePizzaController? pizzaController;
    public SceneObject? m_PlatesPhase, m_PizzaPhase;
    public int[] targetValues = new int[Types];
    public int[] rewards = new int[Types];

    public Phase CurrentPhase { get; private set; } = Phase.Plates;

    /// <summary>Sends a request (the machine's protocol in the scene; tests record it).</summary>
    public Action<string, int?, int?, int?>? Send;

    /// <summary>The bet the game was joined at: the server pays at it, whatever the bar shows meanwhile.</summary>
    public int Bet { get; set; }

    // The requests out, oldest first: the server answers them in order.
    private readonly Queue<string> _pending = new();

    protected override void OnCreated()
    {
        Events.instance.AddListener<RureMiniGameOnServerResponseEvent>(this, onServerResponse);
        Events.instance.AddListener<ServerInternalError>(this, OnRefused);
        m_PlatesPhase?.SetActive(false);
        m_PizzaPhase?.SetActive(false);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<RureMiniGameOnServerResponseEvent>(this, onServerResponse);
        Events.instance.RemoveListener<ServerInternalError>(this, OnRefused);
    }

    public void StartPlateGame()
    {
        if (Bet <= 0) Bet = Trovala.Shell.Hub.GameEntry.CurrentBet;
        CurrentPhase = Phase.Plates;
        m_PlatesPhase?.SetActive(true);
        m_PizzaPhase?.SetActive(false);
    }

    public void StartPizzaGame()
    {
        if (platesController is not { } plates || pizzaController is not { } pizza) return;
        CurrentPhase = Phase.Boxes;
        m_PlatesPhase?.SetActive(false);
        m_PizzaPhase?.SetActive(true);
        pizza.reset(targetValues, rewards, plates.currentRoundAmount, plates.knifeAmount, plates.scissorAmount);
    }

    public void Request(string action, int? tool, int? box)
    {
        _pending.Enqueue(action);
        if (Send is not null) Send(action, tool, box, null);
        else (BingoMachine.GetInstance() as DozarIdev)?.CallPizzaMiniGame(action, tool, box, null);
    }

    /// <summary>A request of this kind is out.</summary>
    public bool IsWaiting(string action) => _pending.Contains(action);

    private bool Answered(string action)
    {
        if (!_pending.TryPeek(out var head) || head != action) return false;
        _pending.Dequeue();
        return true;
    }

    public void onServerResponse(RureMiniGameOnServerResponseEvent e)
    {
        var p = e.param;
        if (p is null) return;
        if (p.TryGetValue("maxPlateAmount", out var max) && max is int count)
        {
            if (p.GetValueOrDefault("targetValues") is int[] targets) targetValues = targets;
            if (p.GetValueOrDefault("rewards") is int[] r) rewards = r;
            platesController?.SetMaxPlates(count);
        }
        else if (p.GetValueOrDefault("toolID") is GsObject tool && Answered("select_cards"))
            platesController?.onServerResponse(tool.GetInt("type"), tool.GetInt("value"));
        else if (p.GetValueOrDefault("boxValues") is GsObject[] boxes && Answered("open_box"))
            pizzaController?.onServerResponse(boxes);
        else if (p.ContainsKey("bonusWon"))
        {
            Answered("over");
            CurrentPhase = Phase.Over;
        }
        Refresh();
    }

    // The server refused a request (a tool it does not count as left): what it asked for is undone, so the game
    // takes a press again rather than waiting for a reply that will not come.
    private void OnRefused(ServerInternalError e)
    {
        if (!_pending.TryDequeue(out var action)) return;
        EngineLog.Warning("The mini-game's \"" + action + "\" was refused: " + (e.param?.GetValueOrDefault("message") ?? ""));
        switch (action)
        {
            case "select_cards": platesController?.Refused(); break;
            case "open_box": pizzaController?.Refused(); break;
        }
        Refresh();
    }

    /// <summary>The buttons follow the game's state.</summary>
    public void Refresh()
    {
        var pizza = pizzaController;
        if (pizza is null) return;
        foreach (var box in pizza.currentPizzaBoxes)
            if (box.m_Button is { } b) b.Interactable = box.Clickable && !IsWaiting("open_box");
    }

    /// <summary>What the layers give at this bet, by the shared rule the server pays by.</summary>
    public long PrizeAt(long bet) => PlateGameRules.PrizeOf(Collected, targetValues, rewards, bet);

    public static void PlaySound(string key)
    {
        if (BingoMachine.GetInstance()?.GetSoundByKey(key) is { } clip) Trovala.Audio.SoundManager.Instance?.PlaySound(clip);
    }

    // ---- the game's state as the player, the bot and the tests see it ----

    /// <summary>Plates the player may open; -1 until the join reply.</summary>
    public int MaxPlates => platesController?.maxPlateAmount ?? -1;

    public int PlatesOpened => platesController?.openedPlatesCount ?? 0;

    public int Rounds => CurrentPhase == Phase.Plates ? platesController?.currentRoundAmount ?? 0 : pizzaController?.roundsLeft ?? 0;
    public int Scissors => CurrentPhase == Phase.Plates ? platesController?.scissorAmount ?? 0 : pizzaController?.scissorLeft ?? 0;
    public int Knives => CurrentPhase == Phase.Plates ? platesController?.knifeAmount ?? 0 : pizzaController?.knifeLeft ?? 0;

    public int[] Targets => targetValues;
    public int[] Rewards => rewards;

    /// <summary>Collected amounts by type (ketchup, cheese, vegetables).</summary>
    public int[] Collected => [.. Enumerable.Range(0, Types).Select(t => pizzaController?.Collected(t) ?? 0)];

    public bool InPeek => pizzaController?.isInPeek ?? false;
    public bool KnifeLock => pizzaController?.isKnifeLock ?? false;
    public bool OverSent => pizzaController?.OverSent ?? false;
    public long EndTotal => pizzaController?.EndTotal ?? -1;

    /// <summary>The tool the next box pick uses.</summary>
    public int SelectedTool => pizzaController switch
    {
        { isKnifeSelected: true } => PlateGameRules.ToolKnife,
        { isScissorSelected: true } => PlateGameRules.ToolScissor,
        _ => PlateGameRules.ToolRound,
    };

    /// <summary>A plate takes a press now.</summary>
    public bool CanOpenPlate => CurrentPhase == Phase.Plates && platesController is { CanSelect: true };

    /// <summary>A box of the row takes a press now.</summary>
    public bool CanPickBox => CurrentPhase == Phase.Boxes && !IsWaiting("open_box") && !OverSent && (pizzaController?.currentPizzaBoxes.Any(b => b.Clickable) ?? false);

    public bool KnifeOpen => pizzaController?.KnifeOpen ?? false;
    public bool ScissorOpen => pizzaController?.ScissorOpen ?? false;

    public List<Button> Plates => [.. platesController?.plates.Select(p => p.m_Button!) ?? []];

    /// <summary>The boxes of the row on the table, in box order.</summary>
    public List<Button> Boxes => [.. pizzaController?.currentPizzaBoxes.Select(b => b.m_Button!) ?? []];

    public Button? KnifeButton => pizzaController?.knifeTool;
    public Button? ScissorButton => pizzaController?.scissorTool;
    public Label? EndLabel => pizzaController?.gameEndText;

    public int CurrentValue => pizzaController?.CurrentValue ?? 0;

    public void OnPlateClicked(int plate)
    {
        if (platesController is { } c && plate >= 0 && plate < c.plates.Count) c.plates[plate].OnSelectClicked();
    }

    public void OnBoxClicked(int box)
    {
        if (pizzaController is { } c && box >= 0 && box < c.currentPizzaBoxes.Count && !IsWaiting("open_box")) c.currentPizzaBoxes[box].Select();
    }

    public void SelectTool(int tool)
    {
        if (tool == PlateGameRules.ToolKnife) pizzaController?.selectKnife();
        else if (tool == PlateGameRules.ToolScissor) pizzaController?.selectScissor();
    }
}
