using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Realtime;
using Trovala.Rules.Features;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Rure;

/// <summary>
/// The plate-and-pizza mini-game: plates give picks (rounds), scissors (a peek at the row) and knives (a pick that
/// keeps the row); then each pick on a row of three boxes adds its box's amount to the pizza layer of the box's
/// type. When no pick is left it sends "over"; the machine pays the prize the reply names. Plates take no click
/// until the join reply told how many there are, so none is opened without its request.
/// </summary>
public class RureMiniGameManager : Component
{
    public const int Types = PlateGameRules.Types;

    public enum Phase { Plates, Boxes, Over }

    public Phase CurrentPhase { get; private set; } = Phase.Plates;
    /// <summary>Plates the player may open; -1 until the join reply.</summary>
    public int MaxPlates { get; private set; } = -1;
    public int PlatesOpened { get; private set; }
    public int Rounds { get; private set; }
    public int Scissors { get; private set; }
    public int Knives { get; private set; }
    public int[] Targets { get; private set; } = new int[Types];
    public int[] Rewards { get; private set; } = new int[Types];
    public int[] Collected { get; } = new int[Types];
    /// <summary>A request is out; clicks wait for its reply.</summary>
    public bool Waiting { get; private set; }
    public bool InPeek { get; private set; }
    /// <summary>A knife was used on the row in place: the row waits for a normal pick, with no tool.</summary>
    public bool KnifeLock { get; private set; }
    public bool OverSent { get; private set; }
    /// <summary>The tool the next box pick uses.</summary>
    public int SelectedTool { get; set; } = PlateGameRules.ToolRound;

    public List<Button> Plates { get; } = new();
    public List<Button> Boxes { get; } = new();
    public Button? KnifeButton { get; private set; }
    public Button? ScissorButton { get; private set; }
    public Label? RoundsLabel { get; private set; }
    public Label?[] LayerLabels { get; } = new Label?[Types];
    /// <summary>The pizza's three layers (ketchup, cheese, vegetables), each showing as full as its fill of six.</summary>
    public Image?[] PizzaLayers { get; } = new Image?[Types];

    /// <summary>Sends a request (the machine's protocol in the scene; tests record it).</summary>
    public Action<string, int?, int?, int?>? Send;

    private int _pendingBox = -1;
    private int _pendingTool;
    private string _pending = "";

    protected override void OnCreated()
    {
        Events.instance.AddListener<RureMiniGameOnServerResponseEvent>(this, OnReply);
        Events.instance.AddListener<ServerInternalError>(this, OnRefused);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<RureMiniGameOnServerResponseEvent>(this, OnReply);
        Events.instance.RemoveListener<ServerInternalError>(this, OnRefused);
    }

    /// <summary>Builds the mini-game panel under <paramref name="parent"/> and returns its manager.</summary>
    public static RureMiniGameManager Create(SceneObject parent)
    {
        var world = parent.World;
        var atlas = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var panel = Ui.CreateImage(parent, "Pizza Mini Game", atlas.Get(DefaultSprites.PanelLight), Color.FromHex("#FFB347FF"));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 460));
        var m = panel.Owner.AddComponent<RureMiniGameManager>();
        var title = Ui.CreateLabel(panel.Owner, "Title", RureTexts.Get("rure_pizza_title", "Pizza"), 30, Color.White, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(600, 44));
        for (var i = 0; i < PlateGameRules.MaxPlates; i++)
        {
            var k = i;
            var b = Ui.CreateButton(panel.Owner, "Plate " + (i + 1), atlas.Get(DefaultSprites.Circle), "?", new Vector2(110, 110), 30, () => m.OnPlateClicked(k));
            b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-150 + 150 * i, -70), new Vector2(110, 110));
            m.Plates.Add(b);
        }
        for (var i = 0; i < PlateGameRules.BoxesPerRow; i++)
        {
            var k = i;
            var b = Ui.CreateButton(panel.Owner, "Box " + (i + 1), atlas.Get(DefaultSprites.PanelLight), "", new Vector2(120, 90), 26, () => m.OnBoxClicked(k));
            b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-150 + 150 * i, 60), new Vector2(120, 90));
            b.Owner.SetActive(false);
            m.Boxes.Add(b);
        }
        m.KnifeButton = Ui.CreateButton(panel.Owner, "Knife", atlas.Get(DefaultSprites.PanelLight), "0", new Vector2(90, 50), 22, () => m.SelectTool(PlateGameRules.ToolKnife));
        m.KnifeButton.RectTransform.Place(new Vector2(0, 1), new Vector2(80, -40), new Vector2(90, 50));
        m.ScissorButton = Ui.CreateButton(panel.Owner, "Scissor", atlas.Get(DefaultSprites.PanelLight), "0", new Vector2(90, 50), 22, () => m.SelectTool(PlateGameRules.ToolScissor));
        m.ScissorButton.RectTransform.Place(new Vector2(0, 1), new Vector2(190, -40), new Vector2(90, 50));
        // The boxes and the tool counts sit on light buttons: dark text.
        foreach (var tool in m.Boxes.Append(m.KnifeButton).Append(m.ScissorButton))
            if (tool.Owner.GetComponentInChildren<Label>(true) is { } count) count.Color = Color.FromHex("#5A2A0AFF");
        m.RoundsLabel = Ui.CreateLabel(panel.Owner, "Rounds", "", 22, Color.White, bold: true);
        m.RoundsLabel.RectTransform.Place(new Vector2(1, 1), new Vector2(-130, -40), new Vector2(220, 40));
        for (var t = 0; t < Types; t++)
        {
            var l = Ui.CreateLabel(panel.Owner, "Layer " + t, "", 20, Color.White);
            l.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-150 + 150 * t, -110), new Vector2(140, 30));
            m.LayerLabels[t] = l;
        }
        // The pizza: a crust with a layer per ingredient over it, each as opaque as its fill of six.
        var crust = Ui.CreateImage(panel.Owner, "Pizza", atlas.Get(DefaultSprites.Circle), Color.FromHex("#F3C27AFF"));
        crust.RaycastTarget = false;
        crust.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-62, -70), new Vector2(96, 96));
        Color[] layerColours = [Color.FromHex("#D32F2FFF"), Color.FromHex("#FFE082FF"), Color.FromHex("#43A047FF")];
        for (var t = 0; t < Types; t++)
        {
            var layer = Ui.CreateImage(crust.Owner, "Layer " + t, atlas.Get(DefaultSprites.Circle), layerColours[t]);
            layer.RaycastTarget = false;
            var size = 84 - 22 * t;
            layer.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            layer.Alpha = 0;
            m.PizzaLayers[t] = layer;
        }
        m.EndLabel = Ui.CreateLabel(panel.Owner, "Game End", "", 48, Color.White, bold: true);
        m.EndLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(400, 60));
        m.TitleLabel = title;
        m.EndLabel.Owner.SetActive(false);
        return m;
    }

    public void StartPlateGame()
    {
        if (Bet <= 0) Bet = Trovala.Shell.Hub.GameEntry.CurrentBet;
        CurrentPhase = Phase.Plates;
        Refresh();
    }

    /// <summary>A plate takes a click only once its count is known and no request is out.</summary>
    public bool CanOpenPlate => CurrentPhase == Phase.Plates && MaxPlates >= 0 && PlatesOpened < MaxPlates && !Waiting;

    public bool CanPickBox => CurrentPhase == Phase.Boxes && !Waiting && !OverSent && (Rounds > 0 || Knives > 0);

    public void OnPlateClicked(int plate)
    {
        if (!CanOpenPlate) return;
        PlaySound(Trovala.Audio.FamilySoundKeys.RureChoosePlate);
        Request("select_cards", null, null);
        _pendingBox = plate;
    }

    /// <summary>The knife takes a press while one is left, unless it already cut this row and a round is left to pick it.</summary>
    public bool KnifeOpen => Knives > 0 && !(KnifeLock && Rounds > 0) && !InPeek;

    /// <summary>A peek needs a round to pick after it, and is closed on a row a knife has cut.</summary>
    public bool ScissorOpen => !KnifeLock && Scissors > 0 && Rounds > 0 && !InPeek;

    public void SelectTool(int tool)
    {
        if (tool == PlateGameRules.ToolKnife && !KnifeOpen) return;
        if (tool == PlateGameRules.ToolScissor && !ScissorOpen) return;
        SelectedTool = tool;
        Refresh();
    }

    public void OnBoxClicked(int box)
    {
        if (!CanPickBox) return;
        PlaySound(Trovala.Audio.FamilySoundKeys.RureChooseBox);
        var tool = CheckPropsBtn(SelectedTool);
        // After a peek the pick that follows goes out as a scissor too: the server knows it is the pick.
        if (InPeek) tool = PlateGameRules.ToolScissor;
        _pendingTool = tool;
        _pendingBox = box;
        Request("open_box", tool, box);
    }

    /// <summary>The tool a pick may use now: the chosen one while it is left, otherwise a plain round (or the knife with no round left).</summary>
    public int CheckPropsBtn(int wanted)
    {
        if (wanted == PlateGameRules.ToolKnife && KnifeOpen) return wanted;
        if (wanted == PlateGameRules.ToolScissor && ScissorOpen) return wanted;
        return Rounds > 0 ? PlateGameRules.ToolRound : PlateGameRules.ToolKnife;
    }

    private void Request(string action, int? tool, int? box)
    {
        Waiting = true;
        _pending = action;
        if (Send is not null) Send(action, tool, box, null);
        else (BingoMachine.GetInstance() as DozarIdev)?.CallPizzaMiniGame(action, tool, box, null);
    }

    // The server refused the request (a tool it does not count as left): the row takes touches again rather than
    // waiting for a reply that will not come.
    private void OnRefused(ServerInternalError e)
    {
        if (!Waiting || _pending is not ("select_cards" or "open_box")) return;
        EngineLog.Warning("The mini-game's \"" + _pending + "\" was refused: " + (e.param?.GetValueOrDefault("message") ?? ""));
        Waiting = false;
        _pending = "";
        SelectedTool = PlateGameRules.ToolRound;
        Refresh();
    }

    private void OnReply(RureMiniGameOnServerResponseEvent e)
    {
        var p = e.param;
        if (p is null) return;
        if (p.TryGetValue("maxPlateAmount", out var max) && max is int plates)
        {
            MaxPlates = plates;
            if (p.GetValueOrDefault("targetValues") is int[] targets) Targets = targets;
            if (p.GetValueOrDefault("rewards") is int[] rewards) Rewards = rewards;
        }
        else if (p.GetValueOrDefault("toolID") is GsObject toolCard && _pending == "select_cards")
        {
            Waiting = false;
            var type = toolCard.GetInt("type");
            var value = toolCard.GetInt("value");
            switch (type)
            {
                case PlateGameRules.ToolRound: Rounds += value; break;
                case PlateGameRules.ToolScissor: Scissors += value; break;
                default: Knives += value; break;
            }
            if (_pendingBox >= 0 && _pendingBox < Plates.Count) SetText(Plates[_pendingBox], ToolText(type) + " " + value);
            PlatesOpened++;
            if (PlatesOpened >= MaxPlates) CurrentPhase = Phase.Boxes;
        }
        else if (p.GetValueOrDefault("boxValues") is GsObject[] boxes && _pending == "open_box")
        {
            Waiting = false;
            Picked(_pendingTool, _pendingBox, boxes);
        }
        else if (p.ContainsKey("bonusWon")) CurrentPhase = Phase.Over;
        Refresh();
        if (CurrentPhase == Phase.Boxes && Rounds == 0 && Knives == 0 && !Waiting && !OverSent)
        {
            OverSent = true;
            StartRoutine(finishGame());
        }
    }

    private void Picked(int tool, int box, GsObject[] boxes)
    {
        for (var i = 0; i < boxes.Length && i < Boxes.Count; i++) SetText(Boxes[i], boxes[i].GetInt("value").ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (box < 0 || box >= boxes.Length) return;
        if (tool == PlateGameRules.ToolScissor && !InPeek)
        {
            Scissors--;
            InPeek = true;
            return;
        }
        var type = boxes[box].GetInt("type");
        if (tool == PlateGameRules.ToolKnife)
        {
            Knives--;
            KnifeLock = true;
        }
        else
        {
            Rounds--;
            KnifeLock = false;
        }
        InPeek = false;
        var amount = boxes[box].GetInt("value");
        if (type >= 0 && type < Types) Collected[type] += amount;
        // The snowman (VazEzev) goes on from the fill before this pick.
        if (Boxes[box].Owner.GetComponentInChildren<SnowManElement>(true) is { } snowman) snowman.OnInit(CurrentValue);
        updateCurrenValue(amount);
        PlaySound(type switch
        {
            0 => Trovala.Audio.FamilySoundKeys.RureBrushKetchup,
            1 => Trovala.Audio.FamilySoundKeys.RureBrushCheese,
            _ => Trovala.Audio.FamilySoundKeys.RureBrushVegetables,
        });
        // Each pick deselects its tool: the next one is chosen again for its own row.
        SelectedTool = PlateGameRules.ToolRound;
    }

    public const int m_MaxLayerValue = 6;

    public int m_CurrentKetchupValue { get; private set; }
    public int m_CurrentCheeseValue { get; private set; }
    public int m_CurrentVegetablesValue { get; private set; }
    /// <summary>The pizza's filled layers together (0 to 18).</summary>
    public int CurrentValue => m_CurrentKetchupValue + m_CurrentCheeseValue + m_CurrentVegetablesValue;

    /// <summary>The shown pizza fills its layers in order, each up to six; what passes a layer is dropped.</summary>
    public void updateCurrenValue(int amount)
    {
        if (m_CurrentKetchupValue < m_MaxLayerValue) m_CurrentKetchupValue = Math.Min(m_MaxLayerValue, m_CurrentKetchupValue + amount);
        else if (m_CurrentCheeseValue < m_MaxLayerValue) m_CurrentCheeseValue = Math.Min(m_MaxLayerValue, m_CurrentCheeseValue + amount);
        else m_CurrentVegetablesValue = Math.Min(m_MaxLayerValue, m_CurrentVegetablesValue + amount);
    }

    public const float FinishDelay = 2f;

    /// <summary>The bet the game was joined at: the server pays at it, whatever the bar shows meanwhile.</summary>
    public int Bet { get; set; }

    /// <summary>The total the end screen shows, by the rule the server pays by.</summary>
    public long EndTotal { get; private set; } = -1;

    public Label? EndLabel { get; private set; }

    /// <summary>The game's title; the end screen's total takes its place.</summary>
    public Label? TitleLabel { get; private set; }

    private System.Collections.IEnumerator finishGame()
    {
        EndTotal = PrizeAt(Bet);
        if (EndLabel is not null)
        {
            EndLabel.Text = EndTotal.ToString(System.Globalization.CultureInfo.InvariantCulture);
            EndLabel.Owner.SetActive(true);
            TitleLabel?.Owner.SetActive(false);
        }
        yield return Wait.Seconds(FinishDelay);
        Request("over", null, null);
    }

    /// <summary>What the layers give at this bet, by the shared rule the server pays by.</summary>
    public long PrizeAt(long bet) => PlateGameRules.PrizeOf(Collected, Targets, Rewards, bet);

    private void Refresh()
    {
        foreach (var b in Plates) b.Interactable = CanOpenPlate;
        foreach (var b in Boxes)
        {
            b.Owner.SetActive(CurrentPhase != Phase.Plates);
            b.Interactable = CanPickBox;
        }
        if (KnifeButton is not null)
        {
            SetText(KnifeButton, Knives.ToString(System.Globalization.CultureInfo.InvariantCulture));
            KnifeButton.Interactable = CurrentPhase == Phase.Boxes && !Waiting && KnifeOpen;
        }
        if (ScissorButton is not null)
        {
            SetText(ScissorButton, Scissors.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ScissorButton.Interactable = CurrentPhase == Phase.Boxes && !Waiting && ScissorOpen;
        }
        if (RoundsLabel is not null)
            RoundsLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, RureTexts.Get("rounds_blank", "{0} rodadas"), Rounds);
        for (var t = 0; t < Types; t++)
            if (LayerLabels[t] is { } l) l.Text = Collected[t] + " / " + (t < Targets.Length ? Targets[t] : 0);
        int[] fill = [m_CurrentKetchupValue, m_CurrentCheeseValue, m_CurrentVegetablesValue];
        for (var t = 0; t < Types; t++)
            if (PizzaLayers[t] is { } layer) layer.Alpha = fill[t] / (float)m_MaxLayerValue;
    }

    private static string ToolText(int type) => type switch
    {
        PlateGameRules.ToolRound => RureTexts.Get("rure_tool_round", "Rodada"),
        PlateGameRules.ToolScissor => RureTexts.Get("rure_tool_scissor", "Tesoura"),
        _ => RureTexts.Get("rure_tool_knife", "Faca"),
    };

    private static void PlaySound(string key)
    {
        if (BingoMachine.GetInstance()?.GetSoundByKey(key) is { } clip) Trovala.Audio.SoundManager.Instance?.PlaySound(clip);
    }

    private static void SetText(Button b, string text)
    {
        if (b.Owner.GetComponentInChildren<Label>(true) is { } l) l.Text = text;
    }
}
