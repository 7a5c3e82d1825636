using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The word of the letter collection: the letters collected at the current bet in the effect tint, the next one
/// in the normal tint, the later ones hidden. A collected letter bounces; the last one sends a big letter bouncing
/// to a target and back, then coins and the word's prize replace the letters until the letter to collect changes
/// again. A spin ends a running animation at once (the pending cleanup runs, once).
/// </summary>
public class Riduzuda3Word : Component
{
    public const string CoinsEffect = "effect_pachinko_coins";

    public List<Label> pachinkoLetters = new();
    public Label? winNumber;
    public Color m_NormalColor = Color.White;
    public Color m_EffectColor = new(255, 214, 64);

    public bool animateOnLetterCollect = true;
    public float animationBounceDuration = 1f;
    public int animationBounces = 3;
    public float animationBounceTargetScale = 3f;
    public RectTransform? animationBounceTargetPosition;

    /// <summary>The big letter of the all-letters animation (its placement is its object).</summary>
    public Label? animationLetter;

    /// <summary>Ends the letter's show; run at most once.</summary>
    public Action? cleanupFunction;

    /// <summary>A collected letter's show starts (with the letter's index): what the scene binds the machine's feature to.</summary>
    public event Action<int>? LetterShowStarted;

    private readonly List<Action> _removals = new();

    protected override void OnActivated()
    {
        Listen<GPPachinkoLetterToCollectChanged>(e => OnLetterToCollect(Payload.Int(e.param, Riduzuda3.LetterToCollectKey)));
        Listen<GPPachinkoLetterCollected>(e => OnLetterCollected(Payload.Int(e.param, Riduzuda3.LetterCollectedKey)));
        Listen<UISpinClicked>(_ => RunCleanup());
        if (animateOnLetterCollect) animationLetter?.Owner.SetActive(false);
    }

    protected override void OnDeactivated()
    {
        foreach (var remove in _removals) remove();
        _removals.Clear();
    }

    private void Listen<T>(Events.EventDelegate<T> handler) where T : GameEvent
    {
        Events.instance.AddListener(this, handler);
        _removals.Add(() => Events.instance.RemoveListener(this, handler));
    }

    public void OnLetterToCollect(int n)
    {
        HidePrize();
        for (int i = 0; i < pachinkoLetters.Count; i++)
        {
            pachinkoLetters[i].Owner.SetActive(i <= n);
            pachinkoLetters[i].Color = i == n ? m_NormalColor : m_EffectColor;
        }
    }

    public void OnLetterCollected(int i)
    {
        if (i < 0 || i >= pachinkoLetters.Count) return;
        var letter = pachinkoLetters[i];
        letter.Owner.SetActive(true);
        letter.Color = m_EffectColor;
        LetterShowStarted?.Invoke(i);
        if (!animateOnLetterCollect) return;
        if (i + 1 == pachinkoLetters.Count) AllLettersAnimation();
        else OneLetterAnimation(letter);
    }

    private void OneLetterAnimation(Label letter)
    {
        var t = letter.Transform;
        var tweens = World.Tweens;
        SetCleanupFunction(() =>
        {
            tweens.Kill(t);
            animationLetter?.Owner.SetActive(false);
        });
        // Up by 100 and back to where the scene placed the letter.
        var (x, y) = (t.LocalPosition.X, t.LocalPosition.Y);
        tweens.Sequence()
            .Append(tweens.Scale(t, new Vector2(2, 2), 1f))
            .Append(tweens.Scale(t, Vector2.One, 1f))
            .AppendCallback(RunCleanup)
            .SetTarget(t);
        tweens.Sequence()
            .Append(tweens.Move(t, new Vector2(x, y - 100), 1f, local: true))
            .Append(tweens.Move(t, new Vector2(x, y), 1f, local: true))
            .SetTarget(t);
    }

    private void AllLettersAnimation()
    {
        var tweens = World.Tweens;
        var big = animationLetter;
        var home = Transform.Position;
        big?.Owner.SetActive(true);
        if (big is not null) big.Transform.Position = home;
        Sequence? bounce = null;
        SetCleanupFunction(() =>
        {
            if (bounce is { IsActive: true } b) b.Kill();
            big?.Owner.SetActive(false);
            EffectManager.instance?.Add(CoinsEffect, EffectManager.eEffectLayer.NormalEffect);
            ShowPrize();
        });
        if (big is null)
        {
            RunCleanup();
            return;
        }
        var half = animationBounceDuration / 2;
        var target = animationBounceTargetPosition?.Transform.Position ?? home;
        var scale = new Vector2(animationBounceTargetScale, animationBounceTargetScale);
        bounce = tweens.Sequence()
            .Append(tweens.Move(big.Transform, target, half))
            .Join(tweens.Scale(big.Transform, scale, half))
            .Append(tweens.Move(big.Transform, home, half))
            .Join(tweens.Scale(big.Transform, Vector2.One, half))
            .SetLoops(Math.Max(1, animationBounces))
            .OnComplete(RunCleanup)
            .SetTarget(this);
    }

    /// <summary>Runs the pending cleanup, then keeps <paramref name="cleanup"/> for later.</summary>
    public void SetCleanupFunction(Action? cleanup)
    {
        RunCleanup();
        cleanupFunction = cleanup;
    }

    private void RunCleanup()
    {
        var pending = cleanupFunction;
        cleanupFunction = null;
        pending?.Invoke();
    }

    /// <summary>The bet times the last letter's prize (500 on another machine).</summary>
    public void ShowPrize()
    {
        if (winNumber is null) return;
        foreach (var l in pachinkoLetters) l.Owner.SetActive(false);
        var prize = BingoMachine.GetInstance() is Riduzuda3 { pachinkoLettersPaytables.Count: > 0 } m ? m.pachinkoLettersPaytables[^1].prize : 500;
        winNumber.Text = Utils.FormatNumber((long)GameEntry.CurrentBet * prize);
        winNumber.Owner.SetActive(true);
    }

    public void HidePrize()
    {
        if (winNumber is null) return;
        foreach (var l in pachinkoLetters) l.Owner.SetActive(true);
        winNumber.Text = "";
        winNumber.Owner.SetActive(false);
    }
}
