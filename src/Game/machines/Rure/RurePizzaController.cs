using System.Collections;
using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Realtime;
using Trovala.Rules.Features;

namespace Trovala.Machines.Rure;

/// <summary>
/// The pizza phase: row after row of boxes slides in; the player picks one box per round, with a scissor first
/// peeking into one box, or a knife taking one box's ingredients and leaving the row for a normal pick. The picked
/// box's ingredients go on the pizza; when rounds and knives are used up the end screen shows the prize, and 2 s
/// later the game tells the server it is over. A reply opens only the boxes it names: a peek or a knife its own,
/// the pick that ends the row all of them. Each new row starts shut and blank.
/// </summary>
public class RurePizzaController : Component
{
    public enum eToolType { knife = 0, scissor = 1, round = 2 }

    public const float SlideSeconds = 0.5f;
    public const float FinishDelay = 2f;
    public const int m_MaxLayerValue = 6;

    public RurePizzaAnimationController? animationController;

    /// <summary>Where the rows come to rest; a row starts <see cref="SlideFrom"/> to its right and slides in.</summary>
    public SceneObject? boxSpawnPosition;
    public float SlideFrom = 900f;

    public SceneObject? gameEnd;
    public Label? gameEndText;

    /// <summary>Builds a row of boxes under its parent (the scene's template).</summary>
    public Func<SceneObject, SceneObject>? pizzaBoxes;

    public Button? scissorTool, knifeTool;
    public SceneObject? scissor, knife;
    public Label? textRounds;

    /// <summary>How many scissors and knives are left, on their buttons.</summary>
    public Label? m_ScissorCount, m_KnifeCount;

    /// <summary>Each ingredient's target as pips under the pizza, lit as the amount collected reaches them.</summary>
    public List<Image>[] m_TargetPips = [];

    public int targetKetchup, targetCheese, targetVegetables;
    public int[] rewards = new int[PlateGameRules.Types];
    public int roundsLeft, knifeLeft, scissorLeft;

    /// <summary>Collected amount by ingredient type.</summary>
    public readonly Dictionary<int, int> totalAmountWon = new();

    public SceneObject? currentBoxes;
    public List<RurePizzaBox> currentPizzaBoxes = new();
    public int currentSelectedBox = -1;
    public bool isScissorSelected, isKnifeSelected, isKnifeLock, isInPeek;
    public int m_CurrentKetchupValue, m_CurrentCheeseValue, m_CurrentVegetablesValue;

    public RureMiniGameManager? m_Manager;

    /// <summary>The row takes touches: it has arrived, no request is out, and a pick is possible.</summary>
    public bool RowTakesTouches { get; private set; }

    /// <summary>The row is sliding in.</summary>
    public bool Sliding { get; private set; }

    /// <summary>The end screen's total, by the rule the server pays by; -1 until the end.</summary>
    public long EndTotal { get; private set; } = -1;

    public bool OverSent { get; private set; }

    /// <summary>The pizza's filled layers together (0 to 18).</summary>
    public int CurrentValue => m_CurrentKetchupValue + m_CurrentCheeseValue + m_CurrentVegetablesValue;

    private int _pickTool;

    public void reset(int[] targets, int[] rewardValues, int rounds, int knives, int scissors)
    {
        targetKetchup = targets.Length > 0 ? targets[0] : 0;
        targetCheese = targets.Length > 1 ? targets[1] : 0;
        targetVegetables = targets.Length > 2 ? targets[2] : 0;
        rewards = rewardValues;
        roundsLeft = rounds;
        knifeLeft = knives;
        scissorLeft = scissors;
        gameEnd?.SetActive(false);
        currentSelectedBox = -1;
        totalAmountWon.Clear();
        updateRoundText();
        ClosePropsBtn();
        if (animationController is not null) animationController.controllerRef = this;
        spawnBoxes();
    }

    public int Collected(int type) => totalAmountWon.GetValueOrDefault(type);

    /// <summary>A new row, shut and blank, slides in; once it rests its boxes take presses and the tools open.</summary>
    public void spawnBoxes()
    {
        if (pizzaBoxes is null || boxSpawnPosition is null) return;
        var row = pizzaBoxes(boxSpawnPosition);
        row.Transform.LocalScale = Vector2.One;
        currentBoxes = row;
        currentPizzaBoxes = [];
        row.GetComponentsInChildren(currentPizzaBoxes, includeInactive: true);
        foreach (var box in currentPizzaBoxes)
        {
            box.controllerRef = this;
            box.clicked = true;
        }
        RowTakesTouches = false;
        Sliding = true;
        row.Transform.LocalPosition = new Vector2(SlideFrom, 0);
        row.Transform.LocalMoveTo(Vector2.Zero, SlideSeconds).SetEase(Ease.Linear).SetTarget(row.Transform).OnComplete(() =>
        {
            Sliding = false;
            foreach (var box in currentPizzaBoxes) box.clicked = false;
            // With no round left only a knife can pick, so the row waits for it.
            RowTakesTouches = roundsLeft > 0;
            CheckPropsBtn();
            m_Manager?.Refresh();
        });
    }

    /// <summary>The scissor opens while no knife has cut the row and a scissor and a round are left; the knife while one is left and no cut row waits for its round.</summary>
    public void CheckPropsBtn()
    {
        var scissorOpen = !isKnifeLock && scissorLeft > 0 && roundsLeft > 0;
        Tool(scissorTool, scissor, scissorOpen);
        var knifeOpen = knifeLeft > 0 && !(isKnifeLock && roundsLeft > 0);
        Tool(knifeTool, knife, knifeOpen);
    }

    public void ClosePropsBtn()
    {
        Tool(scissorTool, scissor, false);
        Tool(knifeTool, knife, false);
    }

    private static void Tool(Button? button, SceneObject? picture, bool open)
    {
        if (button is not null) button.Interactable = open;
        if (picture is null) return;
        foreach (var child in picture.Transform.Children) child.Owner.SetActive(open);
    }

    public bool ScissorOpen => scissorTool is { Interactable: true };

    public bool KnifeOpen => knifeTool is { Interactable: true };

    public void selectKnife()
    {
        if (!KnifeOpen) return;
        isScissorSelected = false;
        isKnifeSelected = !isKnifeSelected;
        Glow(isKnifeSelected);
        RowTakesTouches = !Sliding && (isKnifeSelected || roundsLeft > 0);
        Tool(scissorTool, scissor, false);
        m_Manager?.Refresh();
    }

    public void selectScissor()
    {
        if (!ScissorOpen) return;
        isKnifeSelected = false;
        isScissorSelected = !isScissorSelected;
        Glow(isScissorSelected);
        Tool(knifeTool, knife, false);
        m_Manager?.Refresh();
    }

    private void Glow(bool show)
    {
        foreach (var box in currentPizzaBoxes) box.ShowGlow(show);
    }

    public void selectBox(int index)
    {
        ClosePropsBtn();
        currentSelectedBox = index;
        RowTakesTouches = false;
        if (isScissorSelected)
        {
            callServer((int)eToolType.scissor);
            if (scissor is not null) foreach (var c in scissor.Transform.Children) c.Owner.SetActive(false);
        }
        else if (isKnifeSelected)
        {
            callServer((int)eToolType.knife);
            if (knife is not null) foreach (var c in knife.Transform.Children) c.Owner.SetActive(false);
        }
        else callServer((int)eToolType.round);
        m_Manager?.Refresh();
    }

    /// <summary>"open_box" for the picked box; a pick while a peeked box shows goes out as a scissor's.</summary>
    public void callServer(int toolType)
    {
        _pickTool = toolType;
        m_Manager?.Request("open_box", isInPeek ? (int)eToolType.scissor : toolType, currentSelectedBox);
    }

    /// <summary>The request was refused: the pick is undone and the row takes touches again.</summary>
    public void Refused()
    {
        if (currentSelectedBox >= 0 && currentSelectedBox < currentPizzaBoxes.Count) currentPizzaBoxes[currentSelectedBox].clicked = false;
        isScissorSelected = isKnifeSelected = false;
        Glow(false);
        RowTakesTouches = roundsLeft > 0;
        CheckPropsBtn();
    }

    /// <summary>The boxes the pick opened, one entry per box: the picked box's entry counts.</summary>
    public void onServerResponse(GsObject[] boxes)
    {
        Glow(false);
        var box = currentSelectedBox;
        if (box < 0 || box >= boxes.Length || box >= currentPizzaBoxes.Count) return;
        var picked = currentPizzaBoxes[box];
        // The row has one ingredient type; its last entry names it.
        var type = boxes[^1].GetInt("type");
        var amount = boxes[box].GetInt("value");
        if (_pickTool == (int)eToolType.scissor && !isInPeek)
        {
            isScissorSelected = false;
            scissorLeft--;
            isInPeek = true;
            picked.peek(boxes[box].GetInt("type"), amount);
            foreach (var b in currentPizzaBoxes) b.clicked = false;
            RowTakesTouches = true;
        }
        else if (_pickTool == (int)eToolType.knife)
        {
            isInPeek = false;
            isKnifeSelected = false;
            isKnifeLock = true;
            knifeLeft--;
            Add(type, amount);
            RowTakesTouches = roundsLeft > 0;
            picked.setBoxValue(type, amount, box, CurrentValue);
            updateCurrenValue(amount);
            animationController?.playAnimation(type, amount);
        }
        else
        {
            isKnifeLock = false;
            isInPeek = false;
            isScissorSelected = isKnifeSelected = false;
            roundsLeft--;
            var start = CurrentValue;
            for (var i = 0; i < boxes.Length && i < currentPizzaBoxes.Count; i++)
                currentPizzaBoxes[i].setBoxValue(boxes[i].GetInt("type"), boxes[i].GetInt("value"), box, start);
            Add(type, amount);
            animationController?.playAnimation(type, amount);
            updateCurrenValue(amount);
        }
        updateRoundText();
    }

    private void Add(int type, int amount)
    {
        if (type is >= 0 and < PlateGameRules.Types) totalAmountWon[type] = Collected(type) + amount;
    }

    /// <summary>The shown pizza fills its layers in order, each up to six; what passes a layer is dropped.</summary>
    public void updateCurrenValue(int amount)
    {
        if (m_CurrentKetchupValue < m_MaxLayerValue) m_CurrentKetchupValue = Math.Min(m_MaxLayerValue, m_CurrentKetchupValue + amount);
        else if (m_CurrentCheeseValue < m_MaxLayerValue) m_CurrentCheeseValue = Math.Min(m_MaxLayerValue, m_CurrentCheeseValue + amount);
        else m_CurrentVegetablesValue = Math.Min(m_MaxLayerValue, m_CurrentVegetablesValue + amount);
    }

    /// <summary>A pick's layer has faded in and the pause after it passed: the next row, or the end.</summary>
    public void onAnimationComplete()
    {
        // A knife that leaves the row waits there for its normal pick.
        if (isKnifeLock && roundsLeft > 0) return;
        currentBoxes?.Destroy();
        currentBoxes = null;
        currentPizzaBoxes = [];
        if (roundsLeft + knifeLeft <= 0) finishGame();
        else spawnBoxes();
        m_Manager?.Refresh();
    }

    public void finishGame()
    {
        EndTotal = m_Manager?.PrizeAt(m_Manager.Bet) ?? 0;
        if (gameEndText is not null) gameEndText.Text = EndTotal.ToString(CultureInfo.InvariantCulture);
        gameEnd?.SetActive(true);
        OverSent = true;
        StartRoutine(callServerFinish());
    }

    private IEnumerator callServerFinish()
    {
        yield return Wait.Seconds(FinishDelay);
        m_Manager?.Request("over", null, null);
    }

    public void updateRoundText()
    {
        if (textRounds is not null)
            textRounds.Text = string.Format(CultureInfo.InvariantCulture, RureTexts.Get("rounds_blank", "{0} rodadas"), roundsLeft);
        if (m_ScissorCount is not null) m_ScissorCount.Text = scissorLeft.ToString(CultureInfo.InvariantCulture);
        if (m_KnifeCount is not null) m_KnifeCount.Text = knifeLeft.ToString(CultureInfo.InvariantCulture);
        int[] targets = [targetKetchup, targetCheese, targetVegetables];
        for (var t = 0; t < m_TargetPips.Length && t < targets.Length; t++)
            for (var i = 0; i < m_TargetPips[t].Count; i++)
            {
                var pip = m_TargetPips[t][i];
                pip.Owner.SetActive(i < targets[t]);
                pip.Alpha = i < Collected(t) ? 1f : 0.3f;
            }
    }
}
