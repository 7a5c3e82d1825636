using Trovala.Engine.Core;
using Trovala.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.GameServer;

/// <summary>
/// The default protocol of the bingo machines: the "iniciar" login once the room is joined, the play commands of
/// a round (spin, extra ball, round over, collect, change numbers) and their replies as bus events, with the
/// balances, experience and mission progress the replies carry. One spin is played at a time.
/// </summary>
public partial class BingoProtocolV2 : BingoProtocolBase
{
    public const string LoginCommand = "iniciar";
    public const string SpinCommand = "solicitajogada";
    public const string RoundOverCommand = "executado";
    public const string CollectCommand = "creditar";
    public const string ChangeNumbersCommand = "solicitanumeros";
    public const string TutorialSpinCommand = "tutorialSpin";
    public const string SpinReply = "jogada";
    public const string RoundOverReply = "jogadafinalizada";
    public const string ChangeNumbersReply = "respostasolicitanumeros";

    /// <summary>The server's id of the player's current set of cards; 0 before the machine login.</summary>
    public int cardID;

    protected override void onJoinRoom(GsEvent e)
    {
        SendExtension(LoginCommand, ExtensionLoginRequest());
        Events.instance.Raise(new ServerRoomJoinEvent(new Dictionary<string, object>()));
    }

    // ---- requests ---------------------------------------------------------------------------------------------

    /// <summary>Starts a round with a bet per card on the first <paramref name="qtd"/> cards; dropped while a round is on.</summary>
    public override void CallSpin(int bet, int qtd)
    {
        if (m_SpinStarted) return;
        MarkPlayRequestOut();
        SendExtension(SpinCommand, SpinRequest(bet, qtd).PutText("user_token", Qarn.Data.LoginData.GetToken()));
    }

    public override void CallTutorialSpin(int bet, int qtd)
    {
        if (m_SpinStarted) return;
        MarkPlayRequestOut();
        SendExtension(TutorialSpinCommand, SpinRequest(bet, qtd));
    }

    /// <summary>Buys the extra (or mega) ball on offer.</summary>
    public override void callGetEB()
    {
        m_ExtraBallUnanswered = true;
        SendExtension(SpinCommand, NewRequest().PutText("user_token", Qarn.Data.LoginData.GetToken()));
    }

    /// <summary>Ends the round; the server credits what the cards won. The expected prize is the machine's own count and is not sent.</summary>
    public override void CallRoundOver(int expectedPrize)
    {
        var request = NewRequest()
            .PutBool("stauto", false)
            .PutBool("finalizar", true)
            .PutText("user_token", Qarn.Data.LoginData.GetToken());
        m_Stopwatch.Restart();
        SendExtension(RoundOverCommand, request);
    }

    /// <summary>Collects at the end of the extra-ball phase, leaving the balls on offer unbought.</summary>
    public override void callCollectCredits() =>
        SendExtension(CollectCommand, NewRequest().PutText("user_token", Qarn.Data.LoginData.GetToken()));

    public override void callChangeNumbers() => SendExtension(ChangeNumbersCommand, NewRequest());

    public override void callStopEB() { }

    private GsObject SpinRequest(int bet, int qtd) => NewRequest()
        .PutInt("aposta", bet)
        .PutByte("qtd", (byte)Math.Clamp(qtd, 0, byte.MaxValue))
        .PutInt("cartela", cardID)
        .PutInt("bet_index", StoredBetIndex());

    // ---- replies ----------------------------------------------------------------------------------------------

    protected override void onExtnResponse(GsEvent e) => HandleReply(e, OnOwnReply);

    /// <summary>The protocol's own replies (after the shared ones, before the watch is cleared).</summary>
    protected virtual void OnOwnReply(string command, GsObject reply)
    {
        switch (command)
        {
            case SpinReply:
                m_SpinUnanswered = false;
                m_ExtraBallUnanswered = false;
                if (reply.ContainsKey("bolas")) m_RoundOpen = true;
                onSpinResponse(reply);
                break;
            case RoundOverReply:
                onRoundOverResponse(reply);
                break;
            case ChangeNumbersReply:
                onChangeNumberResponse(reply);
                break;
            default:
                OnFeatureReply(command, reply);
                break;
        }
    }
}
