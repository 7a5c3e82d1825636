using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Bar;

/// <summary>
/// The in-machine control surface. It alone decides which play button shows and which is clickable, the bet
/// per card, and what a coin shortfall does; it reaches the machine only through <see cref="IMachine"/>.
/// </summary>
public partial class UserBar : Component
{
    public const float AutoSpinAfterMissedDelay = 2f;
    public const string BlockedPopupTemplate = "popup_text";
    public const string BetChangeBlockKey = "bet_change_block";

    public Label? m_BetCoins;
    public IMachine? m_Machine;
    public List<PlayButton> PlayButtons = new();
    public EndButton? m_EndBtn;
    public SceneObject? animationButtonRoot;
    public Button? m_StopBtn;
    public Image? m_StopBtnImage;
    public SceneObject? m_Tips;
    public PlayButton? m_CurrentSelect;
    public bool m_AutoSpin;
    public bool m_SelectBtn;
    public bool m_AutoSpinExtraBall;
    public int currentBetStep;
    public Queue<VOSource> m_VoSourceQueue = new();
    public AudioClip?[] m_AudioClips = [];
    public Button? m_BetLableBtn;
    public bool m_EndClicked;
    public int cardCount;
    public bool IsHideTips;
    public BetStepManager? m_BetStepManager;
    public Canvas? m_BarCanvas;

    /// <summary>The sorting layer the bar's canvas is on ("Bar" or "Card"); the order lives on the canvas.</summary>
    public string m_BarLayerName = "Bar";

    private List<int>? machineBetSteps;
    private readonly List<Action> _removals = new();
    private GameEventHandler? _levelUp;
    private bool _noStepsLogged;
    private int _shownOpenCards = -1;

    /// <summary>The machine has no bet steps: Play and the bet label stay disabled.</summary>
    public bool HasNoBetSteps => MachineBetSteps.Count == 0;

    public List<int> MachineBetSteps =>
        machineBetSteps ??= BetStepManager.LoadSteps(BingoMachine.GetInstance()?.m_GameID ?? 0);

    protected override void OnCreated()
    {
        Listen<OnButtonSelected>(OnOnButtonSelected);
        Listen<UILongSpinClicked>(OnUILongSpinClicked);
        Listen<UICancelBtnClicked>(OnUIHideSelectListEvent);
        Listen<UIAutoClicked>(OnUIAutoClicked);
        Listen<UIAutoExtraClicked>(OnUIAutoExtraClicked);
        Listen<ServerRoundOverResponseEvent>(e => OnServerRoundOverResponseEvent(e));
        Listen<GPExtraBallExpected>(OnGPExtraBallExpected);
        Listen<GPMegaBallExpected>(OnGPMegaBallExpected);
        Listen<GPLastBallArrivedEvent>(OnGPLastBallArrivedEvent);
        Listen<UIEndBtnClickedEvent>(OnUIEndBtnClickedEvent);
        Listen<UISpinClicked>(OnUISpinClicked);
        Listen<UIExtraBallSpinClicked>(OnUIExtraBallSpinClicked);
        Listen<UIMegaBallSpinClicked>(OnUIMegaBallSpinClicked);
        Listen<SocialMachineBetStepsUpdate>(onMachineBetStepsUpdate);
        Listen<UIChangeNumberEvent>(onUIChangeNumberEvent);
        Listen<UILowBalanceSpinEvent>(OnUILowBalanceSpinEvent);
        Listen<ServerSpinEvent>(OnServerSpinEvent);
        Listen<SetBarLayerEvent>(OnSetBarLayerEvent);
        Listen<ServerInternalError>(OnServerInternalError);
        _levelUp = (_, _) => OnLevelUpEvent();
        GameEntry.Event?.Subscribe(OnLevelUpEventArgs.EventId, _levelUp);
        m_StopBtn?.OnClick.AddListener(OnStopClicked);
        m_BetLableBtn?.OnClick.AddListener(OnBetLabelBtnClicked);
    }

    protected override void OnFirstFrame()
    {
        Listen<ServerLoginEvent>(e => onLogin(e));
        m_Machine = BingoMachine.GetInstance();
        m_BetStepManager = m_Machine is BingoMachine m ? new BetStepManager(m.m_GameID) : null;
        ActiveButton(PlayButtonType.Play);
        HideSelectPanel();
        // The tip stands over the pieces placed after the bar for its few seconds.
        m_Tips?.Transform.SetAsLastSibling();
    }

    protected override void OnTeardown()
    {
        foreach (var remove in _removals) remove();
        _removals.Clear();
        // At quit the framework may already have dropped its handlers.
        if (_levelUp is not null && GameEntry.Event is { } events && events.Check(OnLevelUpEventArgs.EventId, _levelUp))
            events.Unsubscribe(OnLevelUpEventArgs.EventId, _levelUp);
        _levelUp = null;
        m_StopBtn?.OnClick.RemoveListener(OnStopClicked);
        m_BetLableBtn?.OnClick.RemoveListener(OnBetLabelBtnClicked);
    }

    // The total on the label follows the cards a spin pays for; a card opened or closed changes it.
    protected override void OnTick(float deltaTime)
    {
        if (m_Machine is null || machineBetSteps is null || machineBetSteps.Count == 0) return;
        if (m_Machine.OpenCardAmount != _shownOpenCards) ShowTotalBet();
    }

    /// <summary>The bus listeners this bar holds now.</summary>
    public int ListenerCount => _removals.Count;

    private void Listen<T>(Events.EventDelegate<T> handler) where T : GameEvent
    {
        Events.instance.AddListener(this, handler);
        _removals.Add(() => Events.instance.RemoveListener(this, handler));
    }

    // ---- queries and button states ----

    public bool CheckAutoSpin() => m_AutoSpin;

    public bool CheckAutoSpinWithExtraBall() => m_AutoSpin && m_AutoSpinExtraBall;

    public void ChangeButtonState(PlayButtonType type)
    {
        foreach (var b in PlayButtons) b.ChangeInteractableState(type);
    }

    public void ActiveButton(PlayButtonType type)
    {
        foreach (var b in PlayButtons) b.ChangeActiveState(type);
    }

    /// <summary>Only the button of <paramref name="type"/> is visible, and it alone is clickable.</summary>
    public void ShowState(PlayButtonType type)
    {
        ChangeButtonState(type);
        ActiveButton(type);
    }

    /// <summary>The first play button of a type, or null.</summary>
    public PlayButton? ButtonOf(PlayButtonType type) => PlayButtons.Find(b => b.m_ButtonType == type);

    /// <summary>The visible play button's type, or null when none shows.</summary>
    public PlayButtonType? VisibleButton => PlayButtons.Find(b => b.Owner.ActiveSelf)?.m_ButtonType;

    public bool BetLabelClickable => m_BetLableBtn is { Interactable: true };

    public bool StopClickable => m_StopBtnImage is { RaycastTarget: true };

    public bool EndShown => m_EndBtn is { } end && end.Owner.ActiveSelf;

    public bool SelectPanelShown => animationButtonRoot?.GetComponent<CanvasGroup>() is { Alpha: > 0f, BlocksRaycasts: true };

    protected void SetBetLabelClickable(bool clickable)
    {
        if (m_BetLableBtn is not null) m_BetLableBtn.Interactable = clickable && !HasNoBetSteps;
    }

    protected void SetStopClickable(bool clickable)
    {
        if (m_StopBtnImage is not null) m_StopBtnImage.RaycastTarget = clickable;
    }

    private void ShowEnd(bool shown) => m_EndBtn?.Owner.SetActive(shown);

    private void ShowSelectPanel()
    {
        if (animationButtonRoot is null) return;
        var group = animationButtonRoot.GetComponent<CanvasGroup>() ?? animationButtonRoot.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
    }

    protected void HideSelectPanel()
    {
        if (animationButtonRoot is null) return;
        var group = animationButtonRoot.GetComponent<CanvasGroup>() ?? animationButtonRoot.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
    }

    // ---- spin and stop ----

    public void OnUISpinClicked(UISpinClicked e)
    {
        HideTips();
        var play = ButtonOf(PlayButtonType.Play);
        if (m_SelectBtn && ReferenceEquals(m_CurrentSelect, play)) return;
        if (m_Machine is null || HasNoBetSteps) return;
        if (!m_Machine.CallSpin()) return;
        play?.ChangeButtonState(false);
        m_EndClicked = false;
        SetBetLabelClickable(false);
    }

    public void OnStopClicked()
    {
        SetStopClickable(false);
        Events.instance.Raise(new UIStopClicked(new Dictionary<string, object>()));
        Events.instance.Raise(new GBStop(new Dictionary<string, object>()));
    }

    public void OnServerSpinEvent(ServerSpinEvent e) => StartRoutine(EnableStopBtnDelay());

    public System.Collections.IEnumerator EnableStopBtnDelay()
    {
        yield return Wait.Frames(0);
        SetStopClickable(true);
    }

    // ---- auto spin ----

    public void OnUILongSpinClicked(UILongSpinClicked e)
    {
        HideTips();
        SpinButtonLongClicked();
    }

    public void SpinButtonLongClicked()
    {
        ShowState(PlayButtonType.Cancel);
        ShowSelectPanel();
    }

    public void HideSelectButton()
    {
        ShowState(PlayButtonType.Play);
        HideSelectPanel();
    }

    public void OnOnButtonSelected(OnButtonSelected e)
    {
        ShowState(e.playButtonType);
        HideSelectPanel();
        if (e.playButtonType is not (PlayButtonType.AutoSpin or PlayButtonType.AutoSpinWithExtraBall)) return;
        m_AutoSpin = true;
        m_AutoSpinExtraBall = e.playButtonType == PlayButtonType.AutoSpinWithExtraBall;
        OnUISpinClicked(new UISpinClicked(new Dictionary<string, object>()));
    }

    public void OnUIHideSelectListEvent(UICancelBtnClicked e) => HideSelectButton();

    public void OnUIAutoClicked(UIAutoClicked e) => StopAuto(PlayButtonType.AutoSpin);

    public void OnUIAutoExtraClicked(UIAutoExtraClicked e) => StopAuto(PlayButtonType.AutoSpinWithExtraBall);

    private void StopAuto(PlayButtonType type)
    {
        m_AutoSpin = false;
        m_AutoSpinExtraBall = false;
        ButtonOf(type)?.ChangeButtonState(false);
    }

    public void OnLevelUpEvent()
    {
        m_AutoSpin = false;
        m_AutoSpinExtraBall = false;
    }

    // ---- round over ----

    public virtual void OnServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        if (m_AutoSpin)
        {
            ShowState(m_AutoSpinExtraBall ? PlayButtonType.AutoSpinWithExtraBall : PlayButtonType.AutoSpin);
            if (e.param is not null && e.param.ContainsKey("missed_ebs") && m_Machine is { IsEBRound: true })
                StartRoutine(CallSpinDelay());
            else
                CallSpin();
        }
        else
        {
            ShowState(PlayButtonType.Play);
            SetBetLabelClickable(true);
        }
        ShowEnd(false);
        SetStopClickable(false);
    }

    /// <summary>
    /// The next auto spin after the missed balls were shown. Auto spin switched off during the wait means no
    /// spin: the player has asked to stop and must not be charged for one more round.
    /// </summary>
    public System.Collections.IEnumerator CallSpinDelay()
    {
        yield return Wait.Seconds(AutoSpinAfterMissedDelay);
        if (!m_AutoSpin || m_Machine is null)
        {
            ShowState(PlayButtonType.Play);
            SetBetLabelClickable(true);
            yield break;
        }
        m_Machine.CallSpin();
        SetBetLabelClickable(false);
        m_EndClicked = false;
    }

    /// <summary>The spin of auto spin, with its own coin test first.</summary>
    public void CallSpin()
    {
        if (m_Machine is null) return;
        var cost = (long)m_Machine.CurrentBet * m_Machine.OpenCardAmount;
        if (m_Machine.LowBalance(cost))
        {
            SetMachineMaxBet();
            m_AutoSpin = false;
            m_AutoSpinExtraBall = false;
            ShowState(PlayButtonType.Play);
            return;
        }
        m_Machine.CallSpin();
        m_EndClicked = false;
        SetBetLabelClickable(false);
    }

    /// <summary>
    /// A spin the server refused never started a round: Play again, and auto spin off. A refused extra ball is
    /// the offer again.
    /// </summary>
    public void OnServerInternalError(ServerInternalError e)
    {
        if (BingoMachine.IsExtraBallRefusal(e))
        {
            OnExtraBallRefused();
            return;
        }
        if (!BingoMachine.IsSpinRefusal(e)) return;
        m_AutoSpin = false;
        m_AutoSpinExtraBall = false;
        ShowState(PlayButtonType.Play);
        SetBetLabelClickable(true);
        SetStopClickable(false);
    }
}
