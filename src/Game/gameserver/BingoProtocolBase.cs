using Trovala.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Engine.Core;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.GameServer;

/// <summary>
/// Base of the machines' protocol classes: every play operation does nothing here, so a protocol only overrides
/// what it speaks; the two mini-games no base protocol knows fail loudly instead. Holds the one-spin-at-a-time
/// flag the default protocol and its relatives guard their spin requests with.
/// </summary>
public abstract partial class BingoProtocolBase : GameServerConnection, IBingoServer
{
    public const string BonusOverCommand = "bonus_over";

    public const string SpinRefusedKey = "spinRefused";
    public const string ExtraBallRefusedKey = "extraBallRefused";

    protected bool m_SpinStarted;

    // A spin request is out and its reply has not come: an "erro" now is the server refusing that spin.
    protected bool m_SpinUnanswered;

    // An extra-ball request is out and its reply has not come: an "erro" now is the server refusing that ball.
    protected bool m_ExtraBallUnanswered;

    // A round's balls came on this connection and its round-over reply has not: only such a round can end here.
    protected bool m_RoundOpen;

    /// <summary>A spin request has been sent and its round is not over yet.</summary>
    public bool SpinStarted
    {
        get => m_SpinStarted;
        set => m_SpinStarted = value;
    }

    public virtual void CallSpin(int bet, int qtd) { }

    public virtual void CallTutorialSpin(int bet, int qtd) { }

    public virtual void CallRoundOver(int expectedPrize) { }

    public virtual void callGetEB() { }

    public virtual void callEBWithSavings() { }

    public virtual void callStopEB() { }

    public virtual void callCollectCredits() { }

    public virtual void callChangeNumbers() { }

    public virtual void callSimulate(List<int> selectedIndex, bool isEBRound) { }

    public virtual void callResetSimulate() { }

    public virtual void callBonusGameSpin(int bet) { }

    public virtual void CallSpinWithLuckyCard(int bet, int qtd, int cardID) { }

    public virtual void callUpdateCPBBuff(string action, int bet) { }

    public virtual void callSelectNumber(int number) { }

    public virtual void CallBoatGame(string action, int boatIndex) =>
        throw new NotImplementedException("This protocol has no boat game.");

    public virtual void CallPizzaMiniGame(string action, int? toolType, int? boxIndex, int? currentBet) =>
        throw new NotImplementedException("This protocol has no pizza mini-game.");

    public virtual void CallSelectMagicBallNumber(int num) { }

    public virtual void CallFreeSpin(int currentBet) { }

    /// <summary>Tells the server a bonus game is over (watched like every play request).</summary>
    public virtual void CallBonusOver() => SendExtension(BonusOverCommand, NewRequest());

    /// <summary>
    /// The extension login's five fields, the same for every protocol: "tipo" "jogar", the build's join token
    /// (a deployment setting that only names the build), the protocol version, the device id and the player's
    /// login token, which is what proves who plays.
    /// </summary>
    protected static GsObject ExtensionLoginRequest() => new GsObject()
        .PutText("tipo", "jogar")
        .PutText("token", Qarn.Settings.GameServerJoinToken)
        .PutInt("version", VERSION)
        .PutText("device_id", DeviceExtension.GetDeviceID())
        .PutText("user_token", Qarn.Data.LoginData.GetToken());

    /// <summary>Marks a request that, like a spin, holds spinning until it is answered (or refused).</summary>
    protected void MarkPlayRequestOut()
    {
        m_SpinStarted = true;
        m_SpinUnanswered = true;
    }

    /// <summary>
    /// A refused spin ends the round before it began, so the flag that holds every further spin is cleared and
    /// the event says the spin was refused; a refused extra ball leaves the round and its offer as they were, and
    /// the event says so, so the machine can offer the ball again or end the round. An "erro" at any other time
    /// leaves the round alone.
    /// </summary>
    protected override void onError(GsObject reply)
    {
        if (m_SpinUnanswered)
        {
            m_SpinUnanswered = false;
            m_SpinStarted = false;
            RaiseInternalError(reply, new Dictionary<string, object> { [SpinRefusedKey] = true });
        }
        else if (m_ExtraBallUnanswered)
        {
            m_ExtraBallUnanswered = false;
            RaiseInternalError(reply, new Dictionary<string, object> { [ExtraBallRefusedKey] = true });
        }
        else base.onError(reply);
    }

    /// <summary>
    /// Whether a round-over reply ends a round this connection drew. The server answers a repeated close with the
    /// stored reply of its latest settled round, which this client has shown already (or never played, when a
    /// lost session settled it): such a reply changes nothing here, balances included, since they may be older
    /// than what the player holds now.
    /// </summary>
    protected bool TakeRoundOver(string reply)
    {
        if (m_RoundOpen)
        {
            m_RoundOpen = false;
            return true;
        }
        EngineLog.Info(LogPrefix + "\"" + reply + "\" for no round drawn on this connection since the last one ended: nothing changes");
        return false;
    }

    /// <summary>
    /// The frame every protocol wraps its reply handling in: the shared replies, then the protocol's own (an
    /// "erro" among them), then the watch is cleared and the reply reported, whatever the command was.
    /// </summary>
    protected void HandleReply(GsEvent e, Action<string, GsObject> ownReplies)
    {
        base.onExtnResponse(e);
        var reply = e.Params ?? new GsObject();
        var command = e.Command ?? "";
        if (command == ErrorCommand) onError(reply);
        else ownReplies(command, reply);
        ClearReplyWatch();
        Events.instance.Raise(new ServerResponseEvent(new Dictionary<string, object>()));
    }

    /// <summary>
    /// The bet-step index the user bar last stored. Without a bound preference store (a tool that plays without
    /// the app's start-up) the first step's index is sent, and said so.
    /// </summary>
    protected static int StoredBetIndex()
    {
        try
        {
            return Storage.GetInstance().CurrentBetIndex;
        }
        catch (InvalidOperationException)
        {
            EngineLog.Warning(LogPrefix + "no preference store: the spin carries bet index 0");
            return 0;
        }
    }
}
