using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Machine.Decorations;

namespace Trovala.Machines.RovazoZuvuz.Slots;

/// <summary>One slot picture of a reel: the icon it shows and its normal, won or lost background.</summary>
public sealed class TPBImageSlot : Component
{
    /// <summary>The icon that reads as lost on the mini-game's last spin.</summary>
    public const int LosingIcon = 4;

    public Image? m_SlotImage;
    public Image? m_SlotBg;
    public Label? m_Caption;
    public Sprite? m_NormalMarkBg;
    public Sprite? m_WinMarkBg;
    public Sprite? m_LoseMarkBg;
    public SlotIconDefinition? m_ImageDef;
    public bool m_IsOver;
    private int m_IconIndexInDefinition;

    public int IconIndexInDefinition => m_IconIndexInDefinition;

    /// <summary>Which background shows now (tests, and the lit look).</summary>
    public Sprite? Background => m_SlotBg?.Sprite;

    public void SetImageResult(int icon, bool isOver)
    {
        m_IconIndexInDefinition = icon;
        m_IsOver = isOver;
        if (m_SlotImage is null || m_ImageDef?.Get(icon) is not { } def) return;
        m_SlotImage.Sprite = def.m_Normal;
        m_SlotImage.Color = def.m_Tint;
        if (def.m_Normal is not null) m_SlotImage.SetNativeSize();
        if (m_Caption is not null) m_Caption.Text = def.m_Caption;
    }

    public void DisableWinState() => SetBackground(m_NormalMarkBg);

    public void SetToWinState(int icon) => SetBackground(m_WinMarkBg);

    public void SetToLoseState()
    {
        if (m_IsOver && m_IconIndexInDefinition == LosingIcon) SetBackground(m_LoseMarkBg);
    }

    private void SetBackground(Sprite? sprite)
    {
        if (m_SlotBg is not null) m_SlotBg.Sprite = sprite;
    }
}
