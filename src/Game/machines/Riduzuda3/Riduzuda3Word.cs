using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The word of the letter collection: the letters collected at the current bet in the effect tint, the next one
/// in the normal tint, the later ones hidden; once the last letter is collected, the word's prize instead of the
/// letters until the letter to collect changes again.
/// </summary>
public class Riduzuda3Word : Component
{
    public List<Label> pachinkoLetters = new();
    public Label? winNumber;
    public Color m_NormalColor = Color.White;
    public Color m_EffectColor = new(255, 214, 64);

    /// <summary>Ends the letter's show (the prize of a complete word appears); run at most once.</summary>
    public Action? cleanupFunction;

    private readonly List<Action> _removals = new();

    protected override void OnCreated()
    {
        Listen<GPPachinkoLetterToCollectChanged>(e => OnLetterToCollect(Payload.Int(e.param, Riduzuda3.LetterToCollectKey)));
        Listen<GPPachinkoLetterCollected>(e => OnLetterCollected(Payload.Int(e.param, Riduzuda3.LetterCollectedKey)));
        Listen<UISpinClicked>(_ => RunCleanup());
    }

    protected override void OnTeardown()
    {
        foreach (var remove in _removals) remove();
        _removals.Clear();
    }

    private void Listen<T>(Events.EventDelegate<T> handler) where T : GameEvent
    {
        Events.instance.AddListener(this, handler);
        _removals.Add(() => Events.instance.RemoveListener(this, handler));
    }

    public void OnLetterToCollect(int n)
    {
        HidePrize();
        for (int i = 0; i < pachinkoLetters.Count; i++)
        {
            pachinkoLetters[i].Owner.SetActive(i <= n);
            pachinkoLetters[i].Color = i == n ? m_NormalColor : m_EffectColor;
        }
    }

    public void OnLetterCollected(int i)
    {
        if (i < 0 || i >= pachinkoLetters.Count) return;
        pachinkoLetters[i].Owner.SetActive(true);
        pachinkoLetters[i].Color = m_EffectColor;
        if (i + 1 < pachinkoLetters.Count) return;
        RunCleanup();
        cleanupFunction = ShowPrize;
    }

    /// <summary>Runs the pending cleanup, then keeps <paramref name="cleanup"/> for later.</summary>
    public void SetCleanupFunction(Action? cleanup)
    {
        RunCleanup();
        cleanupFunction = cleanup;
    }

    private void RunCleanup()
    {
        var pending = cleanupFunction;
        cleanupFunction = null;
        pending?.Invoke();
    }

    /// <summary>The bet times the last letter's prize (500 on another machine).</summary>
    public void ShowPrize()
    {
        if (winNumber is null) return;
        foreach (var l in pachinkoLetters) l.Owner.SetActive(false);
        var prize = BingoMachine.GetInstance() is Riduzuda3 { pachinkoLettersPaytables.Count: > 0 } m ? m.pachinkoLettersPaytables[^1].prize : 500;
        winNumber.Text = Utils.FormatNumber((long)GameEntry.CurrentBet * prize);
        winNumber.Owner.SetActive(true);
    }

    public void HidePrize()
    {
        if (winNumber is null) return;
        foreach (var l in pachinkoLetters) l.Owner.SetActive(true);
        winNumber.Text = "";
        winNumber.Owner.SetActive(false);
    }
}
