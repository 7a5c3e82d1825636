/*
 * Lights one point on the bet bar and decides which of its feature icons are visible. The bar
 * fills a spawned point through InitPoint and SpawnAdditionalFeatureIcon, then calls setStatus
 * when a slider move ends. The state kept in isActive and isSyn stops a settled point from
 * animating again, unless the bet equals its own or has just risen above it. Both animations begin
 * by returning the point to its dark, unscaled state with its icons hidden; the activating one
 * then shows those that fit.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine.BetBar;

/// <summary>
/// A point on the bet-step bar at a bet that unlocks a feature (or the maximum bet): it lights with a short
/// animation when the bet reaches it and shows the icons of the features that bet includes.
/// </summary>
public class BetStepProgressBarFeaturePoint : Component
{
    public const string JackpotFeature = "jackpot";

    public CanvasGroup? m_GoldenPoint;
    public Transform? m_FeaturesGrid;
    /// <summary>The jackpot icon's template (the engine copies templates, not live objects).</summary>
    public PrefabAsset? m_JackpotIcon;
    public FeaturedIcon? m_Jackpot;
    public long m_FeatureRequiredBet { get; set; }
    public float m_FeatureRequiredSilderValue { get; set; }
    public List<FeaturedIcon> m_CurrentFeaturedIcons = new();
    /// <summary>
    /// 1 when lit, -1 when dark, 0 until a status is applied; as 0 matches neither, the first
    /// setStatus takes effect whichever way it goes.
    /// </summary>
    public int isActive;
    /// <summary>
    /// True while an icon of bet type Equal is showing, so that the next higher bet runs the
    /// activation again to hide it.
    /// </summary>
    public bool isSyn;
    public Sequence? sequence;

    protected override void OnCreated() => InitIconforFeature();

    /// <summary>The jackpot icon is known once its first copy is on the point.</summary>
    public void InitIconforFeature() => m_Jackpot = null;

    public PrefabAsset? getIconforFeature(string feature) => feature == JackpotFeature ? m_JackpotIcon : null;

    public void InitPoint(string feature, long bet)
    {
        foreach (var icon in m_CurrentFeaturedIcons)
            if (icon.IsAlive) icon.Owner.Destroy();
        m_CurrentFeaturedIcons = new List<FeaturedIcon>();
        SpawnAdditionalFeatureIcon(feature);
    }

    public void SpawnAdditionalFeatureIcon(string feature)
    {
        if (getIconforFeature(feature) is not { } template || m_FeaturesGrid is null) return;
        var copy = TransformUtils.Instantiate(template, m_FeaturesGrid, true);
        if (copy is null) return;
        copy.Transform.LocalScale = Vector2.One;
        TransformUtils.SetLocalPosition(copy, Vector2.Zero);
        copy.SetActive(true);
        if (copy.GetComponent<FeaturedIcon>() is not { } icon) return;
        m_CurrentFeaturedIcons.Add(icon);
        if (feature == JackpotFeature) m_Jackpot ??= icon;
    }

    public void setStatus(bool active, bool isEqual)
    {
        if (active || isEqual)
        {
            activate(isEqual);
            return;
        }
        if (isActive == -1) return;
        isActive = -1;
        playDeactiveAnimation();
    }

    public void activate(bool isEqual)
    {
        // On a lit point at bet 20, a move from 20 to 50 arrives with isEqual false. If isSyn is
        // set, the animation replays and hides the Equal icon; otherwise nothing changes.
        if (isActive == 1 && !isEqual)
        {
            if (!isSyn) return;
        }
        isSyn = false;
        isActive = 1;
        playActivateAnimation(isEqual);
    }

    public void deActivate() => setStatus(false, false);

    public void playActivateAnimation() => playActivateAnimation(true);

    public void playActivateAnimation(bool isEqual)
    {
        // The running sequence is finished before the reset; left active, its tweens could go on
        // writing scale and alpha over the reset values.
        if (sequence is { IsActive: true } running) running.Complete();
        resetComponentsStatus();
        var t = World.Tweens;
        // Two yoyo loops take the scale from 1 to 1.2 and back, 0.6 s in all.
        var s = t.Sequence().Append(Transform.ScaleTo(1.2f, 0.3f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo));
        if (m_GoldenPoint is { } golden)
        {
            s.Join(t.Fade(golden, 1, 0.2f).SetLoops(2))
             .Join(golden.Transform.ScaleTo(1.3f, 0.3f).SetEase(Ease.OutBounce).SetLoops(2));
        }
        foreach (var icon in m_CurrentFeaturedIcons)
        {
            if (icon.eBetType == FeaturedIcon.EBetType.Equal)
            {
                if (isEqual)
                {
                    icon.Show();
                    isSyn = true;
                }
                else
                {
                    icon.Hide();
                }
            }
            else
            {
                icon.Show();
            }
        }
        sequence = s;
    }

    public void playDeactiveAnimation()
    {
        if (sequence is { IsActive: true } running) running.Complete();
        resetComponentsStatus();
    }

    public void resetComponentsStatus()
    {
        if (m_GoldenPoint is { } golden)
        {
            golden.Alpha = 0;
            golden.Transform.LocalScale = Vector2.One;
        }
        Transform.LocalScale = Vector2.One;
        foreach (var icon in m_CurrentFeaturedIcons) icon.Hide();
    }
}
