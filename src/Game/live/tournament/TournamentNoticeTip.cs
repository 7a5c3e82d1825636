/*
 * Runs a notice as a chain of tweens: ShowNoticeTournamentTips starts PlayAnimation, which slides
 * the panel in, switches Enter on and schedules HideTip, while HideTip and a press on Enter both
 * end in SlideOut. The isShow flag links these steps, so a timed hide that finds the tip already
 * out does nothing. OnShow has to run before a notice, because it wires the button and records the
 * panel's X that the slide aims for.
 */
using System.Numerics;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Live.Unlock;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Tournament;

/// <summary>
/// The reminder tip (item 1013): slides in from the top edge when a round the player asked to be reminded of
/// begins, shows the pool's machine icon, and Enter takes the player to one of the pool's machines. It slides
/// out by itself three seconds after it has arrived.
/// </summary>
public sealed class TournamentNoticeTip : ItemLogicExtension, Trovala.Lobby.Forms.Bars.ITournamentNoticeTip
{
    public const float SlideSeconds = 1f;
    public const float StaySeconds = 3f;

    public RectTransform? m_TipsObj;
    public Image? MachineICon;
    public Button? EnterMachineBtn;
    public Vector2 m_HidePosition = new(0, -300);
    public Vector2 m_TargetPosition = new(0, 150);

    /// <summary>
    /// Read from the panel on OnShow; PlayAnimation takes its X from here and its Y from
    /// m_TargetPosition.
    /// </summary>
    private Vector2 m_OrgPosition;
    private int m_PoolID;
    private ItemTournamentPoolData? poolData;
    private bool isShow;
    private Sequence? m_TweenSequence;

    public int PoolID => m_PoolID;
    public bool IsShow => isShow;
    public ItemTournamentPoolData? Pool => poolData;

    protected internal override void OnShow(object? userData)
    {
        base.OnShow(userData);
        if (m_TipsObj is not null) m_OrgPosition = m_TipsObj.AnchoredPosition;
        if (EnterMachineBtn is not null)
        {
            EnterMachineBtn.OnClick.RemoveAllListeners();
            EnterMachineBtn.OnClick.AddListener(OnEnterMachineClicked);
            EnterMachineBtn.Interactable = false;
        }
        isShow = true;
    }

    protected internal override void OnHide(bool isShutdown, object? userData)
    {
        isShow = false;
        EnterMachineBtn?.OnClick.RemoveAllListeners();
        base.OnHide(isShutdown, userData);
    }

    public void ShowNoticeTournamentTips(int PoolID)
    {
        m_PoolID = PoolID;
        isShow = true;
        // The slide starts before the pool is looked up, so the tip appears even for an id with no
        // pool; Enter then only slides it out.
        PlayAnimation();
        poolData = GameEntry.TournamentManager?.TournamentData?.FindPool(PoolID);
        if (poolData is not { } pool) return;
        LiveAssets.LoadAtlas(TournamentSprites.IconsAsset, atlas =>
        {
            // The atlas may arrive after another notice has replaced poolData; the check keeps the
            // earlier pool's icon off the newer tip.
            if (poolData == pool) LiveAssets.SetSprite(MachineICon, atlas, pool.MachineIcon);
        });
    }

    private void PlayAnimation()
    {
        if (m_TipsObj is not { } panel) return;
        panel.AnchoredPosition = Vector2.Zero;
        if (EnterMachineBtn is not null) EnterMachineBtn.Interactable = false;
        m_TweenSequence?.Kill();
        var tweens = World.Tweens;
        m_TweenSequence = tweens.Sequence().SetTarget(this);
        m_TweenSequence.Append(Slide(panel, new Vector2(m_OrgPosition.X, m_TargetPosition.Y)));
        // Runs when the slide ends. With the constants here, Enter becomes pressable 1 second
        // after the notice and HideTip is called at 4 seconds.
        m_TweenSequence.AppendCallback(() =>
        {
            if (EnterMachineBtn is not null) EnterMachineBtn.Interactable = true;
            // A later notice's slide does not cancel this hide: it comes at its time.
            tweens.DelayedCall(StaySeconds, HideTip).SetTarget(this);
        });
    }

    private Tween Slide(RectTransform panel, Vector2 to) =>
        World.Tweens.To(() => panel.AnchoredPosition, v => panel.AnchoredPosition = v, to, SlideSeconds).SetTarget(panel);

    public void HideTip()
    {
        if (!isShow) return;
        SlideOut();
    }

    private void SlideOut()
    {
        if (m_TipsObj is { } panel)
        {
            // Killing the sequence also drops its callback, so a hide during the slide in cannot
            // be followed by Enter being switched on again.
            m_TweenSequence?.Kill();
            m_TweenSequence = null;
            Slide(panel, m_HidePosition);
        }
        if (EnterMachineBtn is not null) EnterMachineBtn.Interactable = false;
        isShow = false;
    }

    /// <summary>
    /// Picks one machine of the pool at random and announces it. If the player's current machine is
    /// also in the pool, only the selection event fires: with machines 3 and 7 and the player on 7,
    /// a pick of 3 causes no machine change.
    /// </summary>
    public void OnEnterMachineClicked()
    {
        SlideOut();
        if (poolData is not { } pool || TournamentPick.Machine(pool.MachineIDs) is not { } machine) return;
        GameEntry.Event?.Fire(this, new OnSelectionMachineEventArgs(machine));
        if (CheckMachineContain(pool)) return;
        GameEntry.Event?.Fire(this, new OnChangeMachineEventArgs(machine));
        GameEntry.Analytics?.Event(AENConst.machine_click, ModuleConst.module_name, ModuleConst.tournament);
    }

    /// <summary>
    /// Without a manager the current machine counts as 0, which matches only a pool that lists 0.
    /// </summary>
    public static bool CheckMachineContain(ItemTournamentPoolData pool) =>
        Array.IndexOf(pool.MachineIDs, GameEntry.TournamentManager?.GetMachineID() ?? 0) >= 0;
}
