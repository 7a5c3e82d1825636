using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Widgets;

namespace Trovala.Machine.Peek;

/// <summary>
/// The player's hand on the cover of the drawn-ball display: a tap asks the machine to uncover one step, a
/// press held for half a second to uncover it all. It answers only while a bought ball waits under the cover
/// (from <see cref="UIPeekMode"/> until that ball starts moving, or the round moves on), so taps on the
/// display at other times leave the hidden cover alone.
/// </summary>
public sealed class BallPeekButton : Component
{
    public const float LongPressSeconds = 0.5f;

    public UILongPressButton? m_Press;
    public bool m_Armed;

    private static readonly UIPeekClicked ShortPress = new(null, false, false);
    private static readonly UIPeekClicked LongPress = new(null, true, false);

    protected override void OnCreated()
    {
        m_Press = GetComponent<UILongPressButton>() ?? Owner.AddComponent<UILongPressButton>(p => p.durationThreshold = LongPressSeconds);
        m_Press.durationThreshold = LongPressSeconds;
        m_Press.onShortPress.AddListener(OnShort);
        m_Press.onLongPress.AddListener(OnLong);
        var bus = Events.instance;
        bus.AddListener<UIPeekMode>(OnPeekMode);
        bus.AddListener<GPBallMoveEvent>(OnBallMove);
        bus.AddListener<ServerSpinEvent>(OnSpin);
        bus.AddListener<ServerRoundOverResponseEvent>(OnRoundOver);
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<UIPeekMode>(OnPeekMode);
        bus.RemoveListener<GPBallMoveEvent>(OnBallMove);
        bus.RemoveListener<ServerSpinEvent>(OnSpin);
        bus.RemoveListener<ServerRoundOverResponseEvent>(OnRoundOver);
    }

    private void OnPeekMode(UIPeekMode e) => m_Armed = true;
    private void OnBallMove(GPBallMoveEvent e) => m_Armed = false;
    private void OnSpin(ServerSpinEvent e) => m_Armed = false;
    private void OnRoundOver(ServerRoundOverResponseEvent e) => m_Armed = false;

    private void OnShort()
    {
        if (m_Armed) Events.instance.Raise(ShortPress);
    }

    private void OnLong()
    {
        if (m_Armed) Events.instance.Raise(LongPress);
    }
}
