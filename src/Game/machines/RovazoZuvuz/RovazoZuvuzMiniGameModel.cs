/*
 * Turns each spin reply into the figures its listeners show. InitializeGameVariables fetches the
 * machine and clears the state of the last showing; CallSpin does nothing while m_GameMachine is
 * null. Between SubscribeEvents and UnsubscribeEvents each reply first updates the fields and then
 * raises onServerSpin with the same values, so a handler that reads the model sees the new spin.
 */
using System.Globalization;
using Trovala.Machine;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>
/// The mini-game's state over one showing of the panel: it sends the spins through the running machine, hears
/// each reply, keeps the total and hands every spin to the view. The server numbers icons from 1; here they
/// are 0-based.
/// </summary>
public sealed class RovazoZuvuzMiniGameModel
{
    public static BingoMachine? m_GameMachine;

    public int[] m_ThisRoundIcons = [];
    public double m_TotalWinAmount;
    public double m_SingleWinAmount;
    public int[] m_IconWin = [];
    private bool m_IsOver;
    private Events.EventDelegate<ServerRovazoZuvuzMiniGameSpinEvent>? _listener;

    public event EventHandler<MiniGameSpinEventArgs>? onServerSpin;

    public bool IsOver => m_IsOver;

    public double TotalWin => m_TotalWinAmount;

    public void SubscribeEvents()
    {
        // The stored delegate doubles as the subscribed flag: a second call adds no second
        // listener, which would add each prize to the total twice.
        if (_listener is not null) return;
        _listener = onServerRovazoZuvuzMiniGameSpinEvent;
        Events.instance.AddListener(this, _listener);
    }

    public void UnsubscribeEvents()
    {
        if (_listener is null) return;
        Events.instance.RemoveListener(this, _listener);
        _listener = null;
    }

    public void InitializeGameVariables()
    {
        m_GameMachine = BingoMachine.GetInstance();
        m_ThisRoundIcons = [];
        m_IconWin = [];
        m_TotalWinAmount = 0;
        m_SingleWinAmount = 0;
        m_IsOver = false;
    }

    public void CallSpin() => m_GameMachine?.CallBonusGameSpin();

    public void onServerRovazoZuvuzMiniGameSpinEvent(ServerRovazoZuvuzMiniGameSpinEvent e)
    {
        m_SingleWinAmount = Payload.Double(e.param, "prize");
        // The total is summed here, not read from the reply: prizes of 100 and 50 give 150. Only
        // InitializeGameVariables returns it to 0.
        m_TotalWinAmount += m_SingleWinAmount;
        m_ThisRoundIcons = ZeroBased(e.param, "iconIdx");
        m_IsOver = Payload.Bool(e.param, "over");
        m_IconWin = ZeroBased(e.param, "prizeIconIdx");
        onServerSpin?.Invoke(this, new MiniGameSpinEventArgs
        {
            SingleWin = m_SingleWinAmount,
            TotalWin = m_TotalWinAmount,
            IconIndexes = m_ThisRoundIcons,
            IconWin = m_IconWin,
            IsOver = m_IsOver,
        });
    }

    /// <summary>
    /// A missing key or a value that isn't a string array gives an empty array. The texts "1", "5"
    /// and "x" give 0, 4 and -1: an unreadable text keeps its place, so positions still match the
    /// reply.
    /// </summary>
    private static int[] ZeroBased(Dictionary<string, object>? param, string key)
    {
        if (param?.GetValueOrDefault(key) is not string[] texts) return [];
        var icons = new int[texts.Length];
        for (var i = 0; i < texts.Length; i++)
            icons[i] = int.TryParse(texts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n - 1 : -1;
        return icons;
    }
}
