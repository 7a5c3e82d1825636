/*
 * Runs one card's banner from two game events. On the first frame it finds its card and
 * subscribes; after that a spin sets CanPlay and hides the banner, and a matching win clears
 * CanPlay and shows it. CanPlay starts false, so a win before the first spin shows nothing.
 */
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// A card's bingo banner: armed and hidden at every spin, shown on the first paytable of its list that the card
/// wins in the round; a win on another card leaves it hidden.
/// </summary>
public class BigBonusCardBingoEffect : Component
{
    public const string BingoBool = "bingo";

    public BasicBingoCard? m_BingoCard;
    public Animator? m_Animator;
    public CanvasGroup? m_CanvasGroup;
    public List<Paytable> m_Paytable = new();

    public bool CanPlay { get; private set; }

    /// <summary>Whether the banner shows (the animator's "bingo" flag).</summary>
    public bool Showing { get; private set; }

    /// <summary>
    /// True only between subscribing and teardown, so a banner that found no card, and so never
    /// subscribed, has nothing to remove.
    /// </summary>
    private bool _listening;

    protected override void OnFirstFrame()
    {
        m_BingoCard ??= Owner.GetComponentInParent<BasicBingoCard>();
        if (m_BingoCard is null) return;
        Events.instance.AddListener<ServerSpinEvent>(this, OnSpin);
        Events.instance.AddListener<GPPaytableWinMarking>(this, OnPaytableWinMarking);
        _listening = true;
    }

    protected override void OnTeardown()
    {
        if (!_listening) return;
        Events.instance.RemoveListener<ServerSpinEvent>(this, OnSpin);
        Events.instance.RemoveListener<GPPaytableWinMarking>(this, OnPaytableWinMarking);
        _listening = false;
    }

    private void OnSpin(ServerSpinEvent e)
    {
        CanPlay = true;
        Hide();
    }

    private void OnPaytableWinMarking(GPPaytableWinMarking e)
    {
        if (!CanPlay || m_BingoCard is null || e.param is null) return;
        // Cards match by m_CardID, not by reference. A missing or mistyped entry, or another
        // card's win, returns here with CanPlay still true, so a later win can show the banner.
        if (!e.param.TryGetValue("card", out var c) || c is not BasicBingoCard card || card.m_CardID != m_BingoCard.m_CardID) return;
        if (!e.param.TryGetValue("paytable", out var p) || p is not Paytable paytable || !m_Paytable.Contains(paytable)) return;
        // Disarmed until the next spin: if two listed paytables win in one round, only the first
        // gets here.
        CanPlay = false;
        Show();
    }

    private void Show()
    {
        if (m_CanvasGroup is { } g)
        {
            g.Interactable = true;
            g.BlocksRaycasts = true;
            g.Alpha = 1;
        }
        SetBingo(true);
    }

    private void Hide()
    {
        SetBingo(false);
        // Runs on every spin, even when the banner was not showing, so the card's sound stops then
        // too.
        m_BingoCard?.StopSound();
        if (m_CanvasGroup is { } g)
        {
            g.Interactable = false;
            g.BlocksRaycasts = false;
            g.Alpha = 0;
        }
    }

    private void SetBingo(bool on)
    {
        Showing = on;
        m_Animator?.SetBool(BingoBool, on);
    }
}
