using Trovala.Audio;
using Trovala.Engine.UI;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Forms;

/// <summary>A button that plays an interface sound ("UISound" row <see cref="m_UISoundId"/>, 2 by default) when pressed.</summary>
public sealed class SoundButton : CommonButton
{
    public int m_UISoundId = 2;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button != 0) return;
        if (GameEntry.Sound is { IsAlive: true } sound) sound.PlayUISound(m_UISoundId);
    }
}
