using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Rules.Features;

namespace Trovala.Machines.Rure;

/// <summary>
/// The plate phase: the player opens as many plates as the join reply allows, each one request; every reply says
/// what the plate at the head of the waiting ones gave (rounds, scissors or knives). Once the last plate's reply is
/// in, the pizza phase follows 1 s later. No plate opens before the join reply has told how many there are.
/// </summary>
public class RurePlatesController : Component
{
    /// <summary>Seconds from the last plate's reply to the pizza phase.</summary>
    public const float NextPhaseDelay = 1f;

    public Sprite? scissorSprite, knifeSprite;
    public Label? resultText;

    /// <summary>Plates the player may open; -1 until the join reply.</summary>
    public int maxPlateAmount = -1;

    public List<RurePlate> plates = new();
    public readonly Queue<int> selectedPlates = new();
    public int openedPlatesCount;
    public int currentRoundAmount { get; private set; }
    public int knifeAmount { get; private set; }
    public int scissorAmount { get; private set; }
    public bool isPlateOver;

    public RureMiniGameManager? m_Manager;

    /// <summary>A plate may open: the join reply is in and plates are left.</summary>
    public bool CanSelect => maxPlateAmount >= 0 && openedPlatesCount < maxPlateAmount && !isPlateOver;

    /// <summary>Numbers the plates in child order and shows the rounds so far.</summary>
    public void Init(RureMiniGameManager manager, IEnumerable<RurePlate> children)
    {
        m_Manager = manager;
        plates = [.. children];
        for (var i = 0; i < plates.Count; i++)
        {
            plates[i].index = i;
            plates[i].controllerRef = this;
        }
        updateResultText();
    }

    public void SelectPlate(int index)
    {
        openedPlatesCount++;
        if (openedPlatesCount > maxPlateAmount) return;
        if (openedPlatesCount == maxPlateAmount)
            foreach (var plate in plates) plate.clicked = true;
        selectedPlates.Enqueue(index);
        m_Manager?.Request("select_cards", null, null);
        RefreshButtons();
    }

    /// <summary>The server did not take the plate at the head: it turns back and may be opened anew.</summary>
    public void Refused()
    {
        if (!selectedPlates.TryDequeue(out var index)) return;
        openedPlatesCount--;
        for (var i = 0; i < plates.Count; i++) plates[i].clicked = _given.Contains(i) || selectedPlates.Contains(i);
        if (index < plates.Count) plates[index].TurnBack();
        RefreshButtons();
    }

    private readonly HashSet<int> _given = new();

    /// <summary>The join reply's count of plates: from now on they take presses.</summary>
    public void SetMaxPlates(int max)
    {
        maxPlateAmount = max;
        RefreshButtons();
    }

    /// <summary>What the plate at the head of the waiting ones gave.</summary>
    public void onServerResponse(int type, int value)
    {
        switch (type)
        {
            case PlateGameRules.ToolRound: currentRoundAmount += value; break;
            case PlateGameRules.ToolScissor: scissorAmount += value; break;
            default: knifeAmount += value; break;
        }
        updateResultText();
        if (selectedPlates.TryDequeue(out var index) && index < plates.Count)
        {
            _given.Add(index);
            plates[index].setPlateValue(type, value, scissorSprite, knifeSprite);
        }
        if (openedPlatesCount >= maxPlateAmount && selectedPlates.Count == 0 && !isPlateOver)
        {
            isPlateOver = true;
            RefreshButtons();
            StartRoutine(nextPhase());
        }
    }

    private IEnumerator nextPhase()
    {
        yield return Wait.Seconds(NextPhaseDelay);
        m_Manager?.StartPizzaGame();
    }

    private void updateResultText()
    {
        if (resultText is null) return;
        resultText.Text = currentRoundAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
                          + RureTexts.Get("rounds", "rodadas").ToUpperInvariant();
    }

    private void RefreshButtons()
    {
        foreach (var plate in plates)
            if (plate.m_Button is { } b) b.Interactable = CanSelect && !plate.clicked;
    }
}
