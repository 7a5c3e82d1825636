using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;
using Trovala.Toolkit.Widgets;

namespace Trovala.Machine.Peek;

/// <summary>
/// A cover whose visible part is a mask's height: each step takes a share of the full height away over 1.1 s,
/// the cover's graphics staying where they are on screen. The cover is gone once under 3 units are left; a
/// table whose steps add up to less than the whole has its last step take the rest, so taps always release
/// the ball.
/// </summary>
public sealed class VerticalBallRevealer : Component, IRevealLogic
{
    public const float StepSeconds = 1.1f;

    /// <summary>Height (layout units) under which the cover counts as gone.</summary>
    public const float GoneBelow = 3f;

    public const int GameWithLongSteps = 41;

    public static readonly float[] DefaultRevealTable = [0.1f, 0.15f, 0.25f, 0.5f];
    public static readonly float[] LongStepsRevealTable = [0.18f, 0.22f, 0.26f, 0.32f];

    public RectTransform? m_Mask;
    public bool RevelUpwards;
    public float m_StartingSize;
    public float[] m_RevealArray = [.. DefaultRevealTable];
    public int m_RevealEnumerator;
    public Tween? m_PlayingTween;

    private bool _prepared;

    protected override void OnFirstFrame() => Prepare();

    /// <summary>Finds the mask and hides the cover; runs at the first frame, or earlier when the cover is used first.</summary>
    public void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        if (BingoMachine.GetInstance()?.m_GameID == GameWithLongSteps) m_RevealArray = [.. LongStepsRevealTable];
        m_Mask = Owner.GetComponentInChildren<Mask>(includeInactive: true)?.RectTransform;
        m_RevealEnumerator = 0;
        if (m_Mask is null) return;
        var children = m_Mask.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.GetComponent<LockUIItem>() is null) child.AddComponent<LockUIItem>(l => l.m_SavePosition = true);
        }
        // Layout y runs down the screen: the bottom edge is y 1. The mask keeps the edge it shrinks towards where
        // it is on screen while its anchors and pivot move there.
        var edge = RevelUpwards ? new Vector2(0.5f, 0) : new Vector2(0.5f, 1);
        var rect = m_Mask.WorldRect;
        var edgeOnScreen = new Vector2(rect.X + rect.Width * edge.X, rect.Y + rect.Height * edge.Y);
        var size = m_Mask.Size;
        m_Mask.AnchorMin = m_Mask.AnchorMax = edge;
        m_Mask.Pivot = edge;
        m_Mask.SizeDelta = size;
        m_StartingSize = size.Y;
        TransformUtils.SetWorldPosition(m_Mask.Owner, edgeOnScreen);
        Height = 0;
    }

    /// <summary>The mask's height: the visible part of the cover.</summary>
    public float Height
    {
        get => m_Mask?.SizeDelta.Y ?? 0;
        set
        {
            if (m_Mask is null) return;
            m_Mask.SizeDelta = new Vector2(m_Mask.SizeDelta.X, value);
        }
    }

    public void Initialize()
    {
        Prepare();
        Height = m_StartingSize;
        m_RevealEnumerator = 0;
    }

    public bool Reveal()
    {
        Prepare();
        if (m_Mask is null || m_RevealEnumerator >= m_RevealArray.Length) return false;
        var share = m_RevealArray[m_RevealEnumerator++];
        // The last step takes whatever the table leaves, so a table short of the whole still ends uncovered.
        if (m_RevealEnumerator == m_RevealArray.Length)
        {
            m_PlayingTween?.Complete();
            share = Math.Max(share, Height / Math.Max(m_StartingSize, float.Epsilon));
        }
        return Reveal(share);
    }

    public bool Reveal(float m_PercentToReveal)
    {
        m_PlayingTween?.Complete();
        var target = Height - m_StartingSize * m_PercentToReveal;
        m_PlayingTween = World.Tweens.To(() => Height, h => Height = h, target, StepSeconds).SetTarget(this);
        return target < GoneBelow;
    }

    public void FullReveal()
    {
        Prepare();
        m_PlayingTween?.Kill();
        Reveal(1.0f);
    }

    public void Remove() => World.Destroy(this);
}
