/*
 * Turns the bet into a slider position on a bar whose points are not spaced in proportion to their
 * bets. A bet event reaches OnBetChange, which rebuilds the points when features or steps differ,
 * then shows the bar and calls calculateSliderValue. That interpolates between neighbouring points
 * and starts a tween, whose end runs updatePointStart to light or darken the points.
 * orderedFeatureBetPair runs from the highest bet down but pointSliderValues from left to right,
 * so code pairing them indexes one from its end. Visibility is timed separately: showBar restarts
 * notActiveTime, and OnTick counts it down to hideBar.
 */
using System.Numerics;
using System.Text.Json;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Machine.Bar;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine.BetBar;

/// <summary>
/// The bet-step bar: on a bet change it slides in for 3 s and shows where the bet stands between the machine's
/// lowest and highest step, with a point at each bet that unlocks a feature (the jackpot, at the second step) and
/// one at the maximum bet when that unlocks nothing of its own. A machine with one step has no points and never
/// shows the bar.
/// </summary>
public class BetStepProgressBarView : Component
{
    public const float ShownY = -431.7f;
    public const float HiddenY = -330f;
    public const float SlideSeconds = 0.2f;
    public const float SliderSeconds = 0.3f;
    public const float ShowSeconds = 3f;
    public const string MaxPointName = "ReachPointMax";

    public struct PointBetValuePair
    {
        public float SliderValue;
        public long BetValue;

        public PointBetValuePair(float sliderValue, long betValue)
        {
            SliderValue = sliderValue;
            BetValue = betValue;
        }
    }

    public SceneObject? m_ReachPointMax;
    public FeaturePointsGrid? m_FeaturePointsSpawnGrid;
    public PrefabAsset? m_FeaturePoint;
    public Slider? m_MainSlider;
    public CanvasGroup? m_SliderCG;
    public CanvasGroup? m_CanvasGroup;
    public List<BetStepProgressBarFeaturePoint> currentFeaturePoints = new();
    public List<(string Name, long Bet)> orderedFeatureBetPair = new();
    public List<float> pointSliderValues = new();
    public List<int> betStepList = new();
    public long currentBet;
    public float currentSliderValue;
    public Tween? tween;
    public Sequence? sequence;
    public bool isBarShowing;
    public float notActiveTime = ShowSeconds;
    public List<int>? machineBetSteps;
    public Dictionary<string, long>? m_FeatureBetPair;
    public List<PointBetValuePair> m_PointBetValues = new();

    /// <summary>The width of a feature point (W) and of the slider (S).</summary>
    public float PointWidth = 100;
    public float SliderWidth => m_MainSlider?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;

    /// <summary>
    /// Loaded on the first read and then kept; a list assigned to machineBetSteps beforehand is
    /// used instead.
    /// </summary>
    public List<int> MachineBetSteps => machineBetSteps ??= BetStepManager.LoadSteps(BingoMachine.GetInstance()?.m_GameID ?? 0);

    /// <summary>Feature name to the bet per card that unlocks it: the jackpot at the second step (none with one step).</summary>
    public Dictionary<string, long> FeatureBetPair
    {
        get
        {
            // The jackpot entry is rewritten on each read, so it follows the current steps, while
            // other entries in the dictionary stay as they are.
            m_FeatureBetPair ??= new Dictionary<string, long>();
            if (MachineBetSteps.Count > 1) m_FeatureBetPair[BetStepProgressBarFeaturePoint.JackpotFeature] = MachineBetSteps[1];
            return m_FeatureBetPair;
        }
    }

    protected override void OnFirstFrame()
    {
        Events.instance.AddListener<UIEnterGame>(this, onEnterGame);
        Events.instance.AddListener<GBBetChangeEvent>(this, OnGBBetChangeEvent);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<UIEnterGame>(this, onEnterGame);
        Events.instance.RemoveListener<GBBetChangeEvent>(this, OnGBBetChangeEvent);
    }

    protected override void OnTick(float deltaTime)
    {
        // The countdown runs on below zero while the bar is hidden; hideBar then returns at once,
        // and showBar sets the time back to 3 s.
        notActiveTime -= deltaTime;
        if (notActiveTime <= 0) hideBar();
    }

    public void onEnterGame(UIEnterGame e) => showBar();

    public void OnGBBetChangeEvent(GBBetChangeEvent e) => OnBetChange(Payload.Int(e.param, "bet"), MachineBetSteps, FeatureBetPair);

    public void OnBetChange(long newBet, List<int> betSteps, Dictionary<string, long> featureBetPair)
    {
        List<(string Name, long Bet)>? pairs = null;
        try
        {
            pairs = featureBetPair.Select(p => (p.Key, p.Value)).ToList();
        }
        catch (Exception ex)
        {
            EngineLog.Error("featureBetPair  " + ex.Message + "  " + JsonSerializer.Serialize(featureBetPair));
        }
        long maxBet;
        try
        {
            // An empty step list ends in the catch: the limit becomes 0, so no feature with a
            // positive bet passes the filter below.
            maxBet = betSteps[^1];
        }
        catch (Exception ex)
        {
            EngineLog.Error("betSteps  " + ex.Message + "  " + JsonSerializer.Serialize(betSteps));
            maxBet = 0;
        }
        if (pairs is null) return;

        var ordered = pairs.Where(p => p.Bet <= maxBet).OrderByDescending(p => p.Bet).ToList();
        // The counts are compared first, which keeps the index within the old list.
        var changed = ordered.Count != orderedFeatureBetPair.Count || ordered.Where((p, i) => p != orderedFeatureBetPair[i]).Any();
        if (changed) orderedFeatureBetPair = ordered;
        if (changed || !betStepList.SequenceEqual(betSteps))
        {
            // Both stored lists must be current before generatePoints, because NeedsMaxPoint and
            // the spacing are worked out from them.
            betStepList = [.. betSteps];
            generatePoints();
        }
        // Without slider values there are no feature points, as on a machine with one step, and a
        // bet change then neither shows the bar nor moves the slider.
        if (newBet != currentBet && pointSliderValues.Count > 0)
        {
            showBar();
            calculateSliderValue(newBet);
        }
    }

    /// <summary>
    /// Entry 0 is the highest feature bet. With steps 10, 20, 50 and the jackpot at 20, it differs
    /// from 50, so the maximum gets its own point.
    /// </summary>
    private bool NeedsMaxPoint => betStepList.Count > 0 && orderedFeatureBetPair.Count > 0 && orderedFeatureBetPair[0].Bet != betStepList[^1];

    /// <summary>
    /// Sets the grid's layout and the matching slider fractions together, so the handle stops at
    /// the points. With one feature bet, a maximum point and a slider 1000 wide, the padding is 3 *
    /// 40 + 120 = 240 and the point's centre is (1000 - 50 - 240) / 1000 = 0.71.
    /// </summary>
    public void setPointsGridValue()
    {
        var n = 0;
        long last = long.MinValue;
        foreach (var (_, bet) in orderedFeatureBetPair)
        {
            // Equal bets are adjacent after the sort, so comparing with the last one is enough to
            // count distinct bets.
            if (bet <= 0 || bet == last) continue;
            n++;
            last = bet;
        }
        float padding = 0, baseSpacing = 200;
        if (NeedsMaxPoint)
        {
            padding = (4 - n) * 40 + 120;
            baseSpacing = 160;
        }
        var spacing = baseSpacing + (4 - n) * 40;
        if (m_FeaturePointsSpawnGrid is { } grid)
        {
            grid.RightPadding = padding;
            grid.Spacing = spacing;
            grid.CellWidth = PointWidth;
        }
        float s = SliderWidth, w = PointWidth;
        pointSliderValues = new List<float>();
        // j counts points from the right, so starting at n - 1 fills the list from the left. A
        // slider without width gives 0 instead of dividing by zero.
        for (var j = n - 1; j >= 0; j--) pointSliderValues.Add(s <= 0 ? 0 : (s - w / 2 - padding - j * (spacing + w)) / s);
    }

    public void generatePoints()
    {
        setPointsGridValue();
        // The maximum point is kept by name, since it is switched on and off below rather than
        // spawned again like the rest.
        foreach (var point in currentFeaturePoints)
            if (point.IsAlive && point.Owner.Name != MaxPointName) point.Owner.Destroy();
        currentFeaturePoints = new List<BetStepProgressBarFeaturePoint>();
        var k = 0;
        long previous = long.MinValue;
        foreach (var (name, bet) in orderedFeatureBetPair)
        {
            if (bet <= 0) continue;
            // Features unlocked at the same bet share one point, which just gains another icon.
            if (bet == previous && currentFeaturePoints.Count > 0)
            {
                currentFeaturePoints[^1].SpawnAdditionalFeatureIcon(name);
                continue;
            }
            previous = bet;
            if (m_FeaturePoint is null || m_FeaturePointsSpawnGrid is null) continue;
            var copy = TransformUtils.Instantiate(m_FeaturePoint, m_FeaturePointsSpawnGrid.Transform, true);
            if (copy?.GetComponent<BetStepProgressBarFeaturePoint>() is not { } point) continue;
            copy.Transform.LocalScale = Vector2.One;
            point.m_FeatureRequiredBet = bet;
            // k counts the points made so far, highest bet first, hence the index from the
            // right-hand end.
            var index = pointSliderValues.Count - 1 - k;
            point.m_FeatureRequiredSilderValue = index >= 0 && index < pointSliderValues.Count ? pointSliderValues[index] : 0;
            point.InitPoint(name, bet);
            currentFeaturePoints.Add(point);
            k++;
        }
        if (NeedsMaxPoint && m_ReachPointMax?.GetComponent<BetStepProgressBarFeaturePoint>() is { } max)
        {
            m_ReachPointMax.SetActive(true);
            // The value 1 tells updatePointStart to judge this point by the slider's position; no
            // required bet is set for it here.
            max.m_FeatureRequiredSilderValue = 1;
            currentFeaturePoints.Add(max);
        }
        else
        {
            m_ReachPointMax?.SetActive(false);
        }
        m_FeaturePointsSpawnGrid?.Arrange();
    }

    /// <summary>
    /// Interpolates between the two anchors around the bet. With steps 10, 20, 50 and the jackpot
    /// point at 0.71, the anchors are (1, 50), (0.71, 20), (0, 10); bet 35 gives t = 15 / 30 = 0.5
    /// and a target of 0.71 + 0.5 * 0.29 = 0.855.
    /// </summary>
    public void calculateSliderValue(long newBet)
    {
        if (newBet == currentBet) return;
        var m = pointSliderValues.Count;
        m_PointBetValues = new List<PointBetValuePair>();
        for (var k = 0; k < m && k < orderedFeatureBetPair.Count; k++)
            m_PointBetValues.Add(new PointBetValuePair(pointSliderValues[m - 1 - k], orderedFeatureBetPair[k].Bet));
        if (betStepList.Count > 0)
        {
            // The lowest and highest steps close the scale at 0 and 1 unless a point already sits
            // there, so bets outside the feature points still have two anchors.
            if (m_PointBetValues.Count == 0 || m_PointBetValues[^1].SliderValue > 0) m_PointBetValues.Add(new PointBetValuePair(0, betStepList[0]));
            if (m_PointBetValues[0].SliderValue < 1) m_PointBetValues.Insert(0, new PointBetValuePair(1, betStepList[^1]));
        }
        currentBet = newBet;
        if (m_PointBetValues.Count == 0) return;
        int upper = 0, lower = m_PointBetValues.Count - 1;
        for (var i = 0; i < m_PointBetValues.Count; i++)
        {
            // Anchors run from high to low, so the first one below the bet is the lower neighbour
            // and the one before it the upper.
            if (m_PointBetValues[i].BetValue < currentBet)
            {
                lower = i;
                break;
            }
            upper = i;
        }
        var (u, l) = (m_PointBetValues[upper], m_PointBetValues[lower]);
        // A bet above the first anchor or not above the last leaves both indexes equal; t is then
        // 0 and the slider goes to that end without a division by zero.
        var t = upper == lower || u.BetValue == l.BetValue ? 0f : (float)(currentBet - l.BetValue) / (u.BetValue - l.BetValue);
        t = Math.Clamp(t, 0f, 1f);
        tweenSlider(l.SliderValue + t * (u.SliderValue - l.SliderValue));
    }
    public void tweenSlider(float des)
    {
        if (tween is { IsActive: true, IsPlaying: true }) tween.Complete();
        tween = World.Tweens.To(() => currentSliderValue, v =>
        {
            currentSliderValue = v;
            m_MainSlider?.SetValueWithoutNotify(v);
        }, des, SliderSeconds).OnComplete(updatePointStart);
    }

    public void updatePointStart()
    {
        foreach (var point in currentFeaturePoints)
        {
            if (!point.IsAlive) continue;
            // Ordinary points compare bets, so rounding in the slider value can't affect them.
            if (point.m_FeatureRequiredSilderValue != 1)
                point.setStatus(point.m_FeatureRequiredBet < currentBet, point.m_FeatureRequiredBet == currentBet);
            else
                point.setStatus(currentSliderValue > 1, currentSliderValue == 1);
        }
    }

    public void showBar()
    {
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = 1;
        // Reset before the early return, so a bet change while the bar is up prolongs its stay.
        notActiveTime = ShowSeconds;
        if (isBarShowing) return;
        Slide(ShownY, 1);
        isBarShowing = true;
    }

    public void hideBar()
    {
        if (!isBarShowing) return;
        Slide(HiddenY, 0);
        isBarShowing = false;
    }

    private void Slide(float y, float alpha)
    {
        // Finishing the previous slide first keeps two sequences from driving the same position
        // and alpha.
        if (sequence is { IsActive: true } running) running.Complete();
        var t = World.Tweens;
        var s = t.Sequence();
        if (m_MainSlider?.GetComponent<RectTransform>() is { } rect)
            s.Append(t.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, SlideSeconds));
        if (m_SliderCG is not null) s.Join(t.Fade(m_SliderCG, alpha, SlideSeconds));
        sequence = s;
    }

    /// <summary>Puts the slider out of sight where it rests before its first show.</summary>
    public void resetBarPosition()
    {
        if (m_SliderCG is not null) m_SliderCG.Alpha = 0;
        if (m_MainSlider?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(0, 120);
    }

    public void Test() => tweenSlider(0.8746278f);
}
