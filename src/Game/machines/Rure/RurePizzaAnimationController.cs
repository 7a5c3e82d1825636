using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Machines.Rure;

/// <summary>
/// The pizza (the snowman on VazEzev) as it fills: a pick's ingredient shows on its layer, which fades in (0.3 s,
/// the cheese and the layer behind it 0.5 s); 1 s after the fade the pizza phase goes on to its next row. Each
/// layer shows no more than its type's target.
/// </summary>
public class RurePizzaAnimationController : Component
{
    public const float FadeSeconds = 0.3f, CheeseFadeSeconds = 0.5f, AfterFadeSeconds = 1f;

    public CanvasGroup? ketchupLayer, cheeseLayer, BehindcheeseLayer, vegetablesLayer;

    /// <summary>The ketchup layer's pictures, one per amount (only the one for the amount shows).</summary>
    public List<Image> m_Ketchup = new();

    /// <summary>The cheese layer's pictures (as many show as the amount).</summary>
    public List<Image> m_Cheese = new();

    /// <summary>The vegetables layer's pictures (as many show as the amount).</summary>
    public List<Image> m_Vegetables = new();

    public RurePizzaController? controllerRef;
    public int currentKetchupAmount, currentCheeseAmount, currentVegetableAmount;

    private Routine? _complete;

    /// <summary>The fill shown so far by type (0 ketchup, 1 cheese, 2 vegetables).</summary>
    public int Shown(int type) => type switch { 0 => currentKetchupAmount, 1 => currentCheeseAmount, 2 => currentVegetableAmount, _ => 0 };

    public void playAnimation(int typeID, int amount)
    {
        var pizza = controllerRef;
        switch (typeID)
        {
            case 0:
                currentKetchupAmount = Math.Min(currentKetchupAmount + amount, pizza?.targetKetchup ?? int.MaxValue);
                RureMiniGameManager.PlaySound(Trovala.Audio.Families.FamilySoundKeys.RureBrushKetchup);
                for (var i = 0; i < m_Ketchup.Count; i++) m_Ketchup[i].Enabled = i == currentKetchupAmount - 1;
                Fade(FadeSeconds, ketchupLayer);
                break;
            case 1:
                currentCheeseAmount = Math.Min(currentCheeseAmount + amount, pizza?.targetCheese ?? int.MaxValue);
                RureMiniGameManager.PlaySound(Trovala.Audio.Families.FamilySoundKeys.RureBrushCheese);
                for (var i = 0; i < m_Cheese.Count; i++) m_Cheese[i].Enabled = i < currentCheeseAmount;
                Fade(CheeseFadeSeconds, cheeseLayer, BehindcheeseLayer);
                break;
            case 2:
                // The layer shows what it has collected, as the other two do.
                currentVegetableAmount = Math.Min(currentVegetableAmount + amount, pizza?.targetVegetables ?? int.MaxValue);
                RureMiniGameManager.PlaySound(Trovala.Audio.Families.FamilySoundKeys.RureBrushVegetables);
                for (var i = 0; i < m_Vegetables.Count; i++) m_Vegetables[i].Enabled = i < currentVegetableAmount;
                Fade(FadeSeconds, vegetablesLayer);
                break;
        }
    }

    private void Fade(float seconds, CanvasGroup? layer, CanvasGroup? behind = null)
    {
        if (behind is not null)
        {
            behind.Alpha = 0;
            behind.FadeTo(1f, seconds).SetTarget(behind);
        }
        if (layer is null)
        {
            Completed();
            return;
        }
        layer.Alpha = 0;
        layer.FadeTo(1f, seconds).SetTarget(layer).OnComplete(Completed);
    }

    private void Completed()
    {
        StopRoutine(_complete);
        _complete = StartRoutine(onAnimationComplete());
    }

    private IEnumerator onAnimationComplete()
    {
        yield return Wait.Seconds(AfterFadeSeconds);
        _complete = null;
        controllerRef?.onAnimationComplete();
    }
}
