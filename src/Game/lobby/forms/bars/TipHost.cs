using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;
using Trovala.Shell.Items;

namespace Trovala.Lobby.Forms.Bars;

/// <summary>
/// A tip a user bar creates on first use under its tips parent and reuses afterwards: the tournament notice
/// (item 1013) and the mission toasts (1007, 1010). Calls made while the tip is still being shown are kept and
/// run on it once it is there, the last one of each kind winning.
/// </summary>
public sealed class TipHost<TTip> where TTip : class
{
    private readonly UGuiFormExtension m_Form;
    private readonly EnumItem m_Item;
    private readonly Func<Type?> m_Logic;
    private TTip? m_Tip;
    private bool m_Showing;
    private Action<TTip>? m_Waiting;

    public TipHost(UGuiFormExtension form, EnumItem item, Func<Type?> logic)
    {
        m_Form = form;
        m_Item = item;
        m_Logic = logic;
    }

    public TTip? Tip => m_Tip;

    /// <summary>Runs <paramref name="use"/> on the tip, creating it under <paramref name="parent"/> first when needed.</summary>
    public void Use(Transform? parent, Action<TTip> use)
    {
        if (m_Tip is not null && (m_Tip is not Component c || c.IsAlive))
        {
            use(m_Tip);
            return;
        }
        m_Waiting = use;
        if (m_Showing || m_Logic() is not { } logic) return;
        m_Showing = true;
        m_Form.ShowItem(m_Item, logic, item =>
        {
            m_Showing = false;
            var owner = item.Owner;
            if (parent is not null) owner.SetParent(parent.Owner, false);
            owner.Transform.LocalScale = Vector2.One;
            owner.Transform.LocalRotation = 0f;
            owner.GetComponent<RectTransform>()?.Stretch();
            m_Tip = item.Logic as TTip;
            var waiting = m_Waiting;
            m_Waiting = null;
            if (m_Tip is not null) waiting?.Invoke(m_Tip);
        });
    }
}
