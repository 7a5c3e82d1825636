using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Audio.Sources;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// The in-machine chip (dinero) label: refreshes itself from the bus to the player's dinero (less an amount held
/// back), counting over 2 s with the balance sound looping, and is counted up by the machine's title bar.
/// </summary>
public sealed class ChipBalanceLabel : Component
{
    public const float RefreshSeconds = 2f;

    public Label? m_Text;
    public VOSource? m_MusicSource;
    public AudioClip? m_BalanceSound;

    // The level-up's values, as the scenes set them.
    public bool m_LeveledUp;
    public double m_AnimationCoinAmount;
    public double m_LevelUpBonus;

    private BalanceCount? m_Count;

    private BalanceCount Count => m_Count ??= new BalanceCount(this, () => m_Text);

    public double m_CurrentAmount => Count.Amount;
    public double CurrentAmount => Count.Amount;
    public Tween? m_LabelTween => Count.Tween;

    protected override void OnCreated()
    {
        m_Text ??= GetComponent<Label>();
        m_MusicSource ??= GetComponent<VOSource>();
    }

    protected override void OnFirstFrame()
    {
        var bus = Events.instance;
        bus.AddListener<UIPurchaseCoinsCollect>(OnPurchaseCollect);
        bus.AddListener<CoinsOnPopupCloseAnimationStarted>(OnCoinsPopupClose);
        bus.AddListener<WelComeCoinPopupCloseEvent>(OnWelcomeClose);
        bus.AddListener<Daily25CoinPopupCloseEvent>(OnDailyClose);
        bus.AddListener<ServerUserUpdateEvent>(OnUserUpdate);
        bus.AddListener<CommonUpdateChips>(OnUpdateChips);
        bus.AddListener<UseDollar>(OnUseDollar);
        ShowDinero();
    }

    protected override void OnActivated()
    {
        // The first activation comes before the first frame; the first frame shows the dinero then.
        if (m_Count is not null) ShowDinero();
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<UIPurchaseCoinsCollect>(OnPurchaseCollect);
        bus.RemoveListener<CoinsOnPopupCloseAnimationStarted>(OnCoinsPopupClose);
        bus.RemoveListener<WelComeCoinPopupCloseEvent>(OnWelcomeClose);
        bus.RemoveListener<Daily25CoinPopupCloseEvent>(OnDailyClose);
        bus.RemoveListener<ServerUserUpdateEvent>(OnUserUpdate);
        bus.RemoveListener<CommonUpdateChips>(OnUpdateChips);
        bus.RemoveListener<UseDollar>(OnUseDollar);
        BalanceSound.Stop(m_MusicSource);
    }

    public void SetBalanceLabel(double amount) => Count.Show(amount);

    /// <summary>
    /// Completes a running count-up, then counts from the amount shown to the target; the balance sound loops
    /// unless the count starts from 0.
    /// </summary>
    public void AnimateBalanceLabel(double target, float seconds) =>
        Count.CountTo(target, seconds, () =>
        {
            if (Count.Amount != 0) BalanceSound.Start(m_MusicSource, m_BalanceSound);
        }, () => BalanceSound.Stop(m_MusicSource));

    /// <summary>
    /// To the player's dinero less <paramref name="heldBack"/>: at once when it is not higher and nothing counts;
    /// otherwise the running count stops where it is and a new one moves there over 2 s with the sound.
    /// </summary>
    public void updateBalanceLabel(double heldBack)
    {
        if (GameEntry.User?.MySelf is not { } player) return;
        var target = player.Dinero - heldBack;
        if (target <= Count.Amount && !Count.IsCounting)
        {
            Count.Amount = target;
            Count.Write();
            return;
        }
        Count.MoveTo(target, RefreshSeconds, () => BalanceSound.Start(m_MusicSource, m_BalanceSound),
            () => BalanceSound.Stop(m_MusicSource));
    }

    private void ShowDinero()
    {
        if (GameEntry.User?.MySelf is { } player) SetBalanceLabel(player.Dinero);
    }

    private void OnPurchaseCollect(UIPurchaseCoinsCollect e) => updateBalanceLabel(0);
    private void OnCoinsPopupClose(CoinsOnPopupCloseAnimationStarted e) => updateBalanceLabel(0);
    private void OnWelcomeClose(WelComeCoinPopupCloseEvent e) => updateBalanceLabel(0);
    private void OnDailyClose(Daily25CoinPopupCloseEvent e) => updateBalanceLabel(0);
    private void OnUpdateChips(CommonUpdateChips e) => updateBalanceLabel(0);
    private void OnUseDollar(UseDollar e) => updateBalanceLabel(e.cost);

    private void OnUserUpdate(ServerUserUpdateEvent e)
    {
        if (!e.usefake) updateBalanceLabel(0);
    }
}
