using System.Numerics;
using Trovala.Engine.UI;
using Trovala.Shell.Items;

namespace Trovala.Toolkit.Effects;

/// <summary>A flying sprite of the reward fly effects, pooled as an item widget; its canvas group carries its alpha.</summary>
public abstract class EffectItem : ItemLogicExtension
{
    public CanvasGroup? m_CanvasGroup;

    protected internal override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_CanvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    }

    public void SetAlpha(float alpha)
    {
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = alpha;
    }

    public float Alpha => m_CanvasGroup?.Alpha ?? 1f;

    /// <summary>The last five fade from 0.5 down by tenths and the last two shrink to 0.9 and 0.8.</summary>
    internal static void DressTail(EffectItem item, int index, int amount)
    {
        if (index > amount - 6) item.SetAlpha((amount - 6 - index) * 0.1f + 0.6f);
        if (index > amount - 3)
        {
            var c = (amount - 3 - index) * 0.1f + 1.0f;
            item.Transform.LocalScale = new Vector2(c, c);
        }
    }
}

/// <summary>A flying coin (item 3001).</summary>
public sealed class EffectItemCoins : EffectItem { }

/// <summary>A flying chip (item 3002).</summary>
public sealed class EffectItemDinero : EffectItem { }
