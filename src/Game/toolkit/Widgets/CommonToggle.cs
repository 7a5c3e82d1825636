using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.Hub;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// The click sound of the toggle on its object: every click it receives plays interface sound <see cref="SoundID"/>
/// after the toggle's own handling, also one the toggle ignores because it is not interactable.
/// </summary>
public sealed class CommonToggle : Component, IPointerClickHandler
{
    public int SoundID = 1;

    private Toggle? m_Toggle;

    public Toggle Toggle => m_Toggle ??= GetComponent<Toggle>() ?? AddComponent<Toggle>();

    protected override void OnCreated() => _ = Toggle;

    public void OnPointerClick(PointerEventData e) => GameEntry.Sound?.PlayUISound(SoundID);
}
