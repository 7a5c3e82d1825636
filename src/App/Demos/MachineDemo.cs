using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Lobby.Forms;
using Trovala.Lobby.Account;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.App.Demos;

/// <summary>
/// The whole game against its embedded stand-ins, played by itself: a new guest signs in, opens the machine of the
/// game id or the family asked for and plays auto rounds that buy every extra ball. Each run starts with a fresh
/// data folder unless one is given, so the guest is always new. With a screenshot asked for, the first round that
/// wins stops the auto play: once its win is counted up the bet goes one step up, and the screen is held there
/// (the game's clock stopped) until the last frame is taken.
/// </summary>
public static class MachineDemo
{
    public const string Name = "machine";

    /// <summary>A family whose machine speaks the default protocol, so its rounds play today.</summary>
    public const string DefaultFamily = "Rure";

    public static int Run(AppOptions options, HostOptions hostOptions)
    {
        var temp = hostOptions.DataFolder is null ? Path.Combine(Path.GetTempPath(), "trovala-demo-machine", Guid.NewGuid().ToString("N")) : null;
        try
        {
            return GameRun.Run(options, hostOptions with { DataFolder = temp ?? hostOptions.DataFolder },
                world => world.CreateObject("Machine Demo").AddComponent<Director>(d =>
                {
                    d.Family = options.Family ?? DefaultFamily;
                    d.GameId = options.GameId;
                    d.Hold = options.ScreenshotPath is not null;
                }));
        }
        finally
        {
            if (temp is not null)
                try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Presses what a player would press, one step at a time, as each screen becomes ready.</summary>
    private sealed class Director : Component
    {
        public string Family = DefaultFamily;
        public int? GameId;
        public bool Hold;

        /// <summary>Seconds from the round over to the bet step, long enough for the longest count-up of a win.</summary>
        public const float CountUpSeconds = 4.5f;

        /// <summary>Seconds the bet-step bar slides in for before the screen is held.</summary>
        public const float BarSeconds = 0.8f;

        private int _step;
        private float _idle;
        private float _offer;
        private float _peek;

        protected override void OnTick(float deltaTime)
        {
            switch (_step)
            {
                case 0 when World.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f } login && World.FindObjectOfType<GameStatusForm>() is null:
                    login.m_LoginComponents.OfType<GuestLoginComponent>().FirstOrDefault()?.m_Button?.OnClick.Invoke();
                    _step = 1;
                    break;
                case 1 when GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                            && World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f } lobby && lobby.ItemMachineSelectionList.Count > 0:
                    var config = Trovala.Platform.Qarn.Data.ConfigData;
                    var item = (GameId is { } id
                                   ? lobby.ItemMachineSelectionList.FirstOrDefault(i => i.MachineId == id)
                                   : lobby.ItemMachineSelectionList.FirstOrDefault(i => string.Equals(
                                       config?.GetMachinesDataById(i.MachineId)?.GetUtfString(GenericMachineScene.FamilyKey), Family, StringComparison.OrdinalIgnoreCase)))
                               ?? lobby.ItemMachineSelectionList[0];
                    item.m_Button?.OnClick.Invoke();
                    _step = 2;
                    break;
                case 2 when World.FindObjectOfType<UserBar>() is { m_Machine: not null } bar && GameEntry.CurrentBet > 0
                            && GameEntry.Procedure?.CurrentProcedure is ProcedureMachineEnter:
                    Auto(bar);
                    _step = 3;
                    break;
                case 3 when World.FindObjectOfType<UserBar>() is { } bar:
                    Trovala.Machines.RovazoZuvuz.RovazoZuvuzMiniGameController.PressWhenReady(World);
                    // A level reached in play opens its form over the machine: the player collects and plays on.
                    if (World.FindObjectOfType<Trovala.Live.Unlock.LevelUpForm>() is { CanvasGroup.Alpha: >= 1f, m_ClaimButton: { Interactable: true } claim })
                        claim.OnClick.Invoke();
                    if (Hold && HoldWonRound(bar, deltaTime)) break;
                    // A VazadIzudi magic ball waits for a pick and free spins for their button, as a player gives them.
                    if (PlayFamilyPresses(bar, deltaTime)) break;
                    // A bought ball waiting under the peek cover is tapped open, a step every look.
                    _peek = BingoMachine.GetInstance() is { Round: MachineRoundState.Peeking } ? _peek + deltaTime : 0;
                    if (_peek > 0.6f)
                    {
                        _peek = 0;
                        Events.instance.Raise(new UIPeekClicked(null, false, false));
                    }
                    // Auto spin buys extra balls, not a mega ball (dinero): an offer still open after a look ends the phase.
                    _offer = BingoMachine.GetInstance() is { Round: MachineRoundState.ExtraBallOffer } ? _offer + deltaTime : 0;
                    if (_offer > 1.5f)
                    {
                        _offer = 0;
                        Events.instance.Raise(new UIEndBtnClickedEvent(null));
                    }
                    // Auto spin ends on a coin shortfall or a level-up; after a pause the demo starts it again.
                    _idle = bar.m_AutoSpin ? 0 : _idle + deltaTime;
                    if (_idle > 3f)
                    {
                        _idle = 0;
                        if (BingoMachine.GetInstance() is { isRoundStart: false }) Auto(bar);
                    }
                    break;
            }
        }

        private float _familyWait;
        private int _hold;
        private float _holdTime;

        // The round that wins ends the auto play (its extra-ball offers then close after a look, as ever); once it is
        // over and its win counted up, the bet goes a step up and the screen is held with the bet-step bar in.
        private bool HoldWonRound(UserBar bar, float deltaTime)
        {
            var machine = BingoMachine.GetInstance();
            switch (_hold)
            {
                case 0:
                    if (machine is { isRoundStart: true } && machine.GetTotalPrize() > 0)
                    {
                        Events.instance.Raise(new UIAutoExtraClicked(null));
                        _hold = 1;
                    }
                    return false;
                case 1 when machine is not { Round: MachineRoundState.Idle, isRoundStart: false }:
                    return false;
                case 1:
                    _holdTime += deltaTime;
                    if (_holdTime < CountUpSeconds) return true;
                    // From the top step a press wraps to the lowest, which may be below the jackpot's minimum: the bar
                    // then goes round the whole list, back to the step the round was won at.
                    var presses = bar.currentBetStep == bar.MachineBetSteps.Count - 1 ? bar.MachineBetSteps.Count : 1;
                    for (var i = 0; i < presses; i++) bar.m_BetLableBtn?.OnClick.Invoke();
                    (_hold, _holdTime) = (2, 0);
                    return true;
                case 2:
                    _holdTime += deltaTime;
                    if (_holdTime >= BarSeconds) (World.Time.TimeScale, _hold) = (0, 3);
                    return true;
                default:
                    return true;
            }
        }

        private bool PlayFamilyPresses(UserBar bar, float deltaTime)
        {
            var pickers = new List<Trovala.Machines.VazadIzudi.BigBonusSelectMagicBallNumber>();
            World.FindObjectsOfType(pickers);
            var pick = pickers.Where(p => p.IsOpen && p.m_CardNumber is { isMarked: false }).MinBy(p => p.m_CardNumber!.number);
            var free = bar.VisibleButton == PlayButtonType.FreeSpin && bar.ButtonOf(PlayButtonType.FreeSpin) is { IsClickable: true };
            if (pick is null && !free)
            {
                _familyWait = 0;
                return false;
            }
            _familyWait += deltaTime;
            if (_familyWait < 3f) return true;
            _familyWait = 0;
            if (pick is not null) pick.SelectBall();
            else bar.ButtonOf(PlayButtonType.FreeSpin)!.OnClicked();
            return true;
        }

        private static void Auto(UserBar bar) => Events.instance.Raise(new OnButtonSelected(PlayButtonType.AutoSpinWithExtraBall));
    }
}
