using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;

namespace Trovala.Lobby.Forms.Bars;

/// <summary>
/// One tab of the lobby's bottom bar: selecting it widens it (flexible width 1 to 2) and brings its icon to full
/// size, and asks the bar to open its form; deselecting narrows it back and shrinks the icon to 0.8.
/// </summary>
public sealed class BottomBarOpenUIItem : Component
{
    public const float TweenSeconds = 0.3f;
    public const float SelectedWidth = 2f;
    public const float IdleWidth = 1f;
    public const float IdleIconScale = 0.8f;

    public EnumUIForm m_UIForm;
    public Transform? m_Icon;
    public Toggle? m_Toggle;
    public LayoutElement? m_LayoutElement;
    public SceneObject? m_RedDot;

    public Action<EnumUIForm>? m_OnSelect;
    public bool m_IsSelected;

    public void Bind(Action<EnumUIForm> onSelect)
    {
        m_OnSelect = onSelect;
        if (m_Toggle is null) return;
        m_Toggle.OnValueChanged.RemoveAllListeners();
        m_Toggle.OnValueChanged.AddListener(OnValueChanged);
    }

    public void OnValueChanged(bool isOn)
    {
        if (isOn == m_IsSelected) return;
        m_IsSelected = isOn;
        if (m_LayoutElement is { } element)
        {
            element.KillTweens();
            World.Tweens.Value(isOn ? IdleWidth : SelectedWidth, isOn ? SelectedWidth : IdleWidth, TweenSeconds, v => element.FlexibleWidth = v).SetTarget(element);
        }
        if (m_Icon is not null)
        {
            m_Icon.KillTweens();
            m_Icon.ScaleTo(isOn ? 1f : IdleIconScale, TweenSeconds);
        }
        if (isOn) m_OnSelect?.Invoke(m_UIForm);
    }
}
