using Trovala.Audio;
using Trovala.GameServer;
using Trovala.Machine;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi machine: the core round plus free spins (the round over says how many are left; the free-spin
/// button plays one without the balance check), the magic-number pick (a magic ball halts the round until the
/// player picks an open number and the server answers with the ball's new number) and its music states.
/// </summary>
public class VazadIzudi : BingoMachine
{
    public string m_MagicBallACKey = "";
    public string m_ClickNumberAC = "";
    public string m_MagicBgMusicAC = "";
    public string m_MachineBgMusicAC = "";
    public string m_BonusBg = "";
    public int leftFreeSpinAmount;

    /// <summary>What the music is doing, for the bar's tests and the window checks.</summary>
    public enum MusicState { Silent, Machine, Magic, Bonus }

    public MusicState Music { get; private set; }

    public override void AddEvents()
    {
        base.AddEvents();
        Listen<UIEnterGame>(_ => OnEnterGame());
        Listen<OnMagicBallMoved>(_ => OnMagicBallMove());
        Listen<OnSelectMagicNumber>(OnSelectMagicNumber);
        Listen<OnServerMagicEvent>(OnServerMagicEvent);
        Listen<UIFreeSpinClicked>(_ => OnUIFreeSpinClicked());
    }

    /// <summary>The family requests: the test double itself, or the app protocol's inner game-server protocol.</summary>
    public IVazadIzudiCalls? Calls => server switch
    {
        IVazadIzudiCalls calls => calls,
        GameServerProtocol { Inner: var inner } => new InnerCalls(inner),
        _ => null,
    };

    public void OnEnterGame() => PlayBgMusic();

    public void PlayBgMusic() => PlayMusic(m_MachineBgMusicAC, MusicState.Machine);

    public void OnMagicBallMove()
    {
        vo?.PlayVO(GetSoundByKey(m_MagicBallACKey), true);
        PlayMusic(m_MagicBgMusicAC, MusicState.Magic);
    }

    public void OnSelectMagicNumber(OnSelectMagicNumber e)
    {
        vo?.PlayVO(GetSoundByKey(m_ClickNumberAC), true);
        PlayBgMusic();
        if (VazadIzudiPayload.TryInt(e.param, BigBonusSelectMagicBallNumber.SelectBallKey, out var number)) Calls?.CallSelectMagicBallNumber(number);
    }

    /// <summary>
    /// The magic-number reply's extra-ball state, in force as a spin reply's would be: an absent value counts as
    /// none, an unreadable one leaves what the machine had.
    /// </summary>
    public void OnServerMagicEvent(OnServerMagicEvent e)
    {
        var p = e.param;
        currentEBPrice = (long)VazadIzudiPayload.Double(p, "EBPrice", 0, currentEBPrice);
        isebRound = Flag(p, "isExtraBallPendding", isebRound);
        ismbRound = Flag(p, "isMegaBallPending", ismbRound);
        currentTotalPrice = (long)CurrentBet * (CardManagerReference?.OpenCardsAmount() ?? 0);
        m_BaseCreditWinWithoutEB = VazadIzudiPayload.Double(p, "win", 0, m_BaseCreditWinWithoutEB);
    }

    /// <summary>
    /// The free spin needs no balance, marks no round start and logs no spin click; the stopped-round and
    /// jackpot-round flags are reset as a spin resets them, or the free round after a jackpot round would play
    /// the jackpot voice again at its round over.
    /// </summary>
    public void OnUIFreeSpinClicked()
    {
        m_IsStoppedRound = false;
        isJackpotRound = false;
        Calls?.CallFreeSpin(CurrentBet);
    }

    public override void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        leftFreeSpinAmount = FreeSpinsLeft(e.param);
        if (leftFreeSpinAmount > 0) PlayMusic(m_BonusBg, MusicState.Bonus, stopFirst: false);
        else StopMusic();
        base.onServerRoundOverResponseEvent(e);
    }

    /// <summary>The round over's free-spin count; a payload without it, or with an unreadable one (logged), counts as none left.</summary>
    public static int FreeSpinsLeft(Dictionary<string, object>? payload) =>
        VazadIzudiPayload.TryInt(payload, VazadIzudiServer.FreeSpinsLeftKey, out var left) ? left : 0;

    private void PlayMusic(string key, MusicState state, bool stopFirst = true)
    {
        var sounds = SoundManager.Instance;
        if (stopFirst) sounds?.StopMusic();
        sounds?.PlayMusic(GetSoundByKey(key), false);
        Music = state;
    }

    private void StopMusic()
    {
        SoundManager.Instance?.StopMusic();
        Music = MusicState.Silent;
    }

    /// <summary>A flag of a magic reply: absent is false, an unreadable one (logged) gives <paramref name="unreadable"/>.</summary>
    public static bool Flag(Dictionary<string, object>? p, string key, bool unreadable) => VazadIzudiPayload.Bool(p, key, false, unreadable);

    private sealed class InnerCalls(BingoProtocolBase inner) : IVazadIzudiCalls
    {
        public void CallFreeSpin(int currentBet) => inner.CallFreeSpin(currentBet);

        public void CallSelectMagicBallNumber(int number) => inner.CallSelectMagicBallNumber(number);
    }
}
