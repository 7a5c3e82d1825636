using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;

namespace Trovala.Machines.Rure;

/// <summary>
/// One box of a row: shut and blank until a reply opens it. A pick shows the ingredients it holds (1 to 3 pieces
/// of its type); a scissor's peek shows them with the peek marker; the other boxes of a pick that ends the row
/// open half-lit. A glow shows while a tool waits for its box.
/// </summary>
public class RurePizzaBox : Component
{
    public int index;
    public Image? m_Box;
    public Sprite? m_SelectSprite;
    public SceneObject? m_ShineAnimation;
    public SceneObject? m_PeekObj;
    public Button? m_Button;

    /// <summary>Builds an ingredient's picture under the box: its type (0 ketchup, 1 cheese, 2 vegetables) with one child per amount.</summary>
    public Func<SceneObject, int, SceneObject?>? m_Ingredients;

    public RurePizzaController? controllerRef;
    public int ingredientType = -1;
    public int ingredientAmount;
    public SceneObject? currentIngredient;

    /// <summary>True until the row has arrived, and after a pick.</summary>
    public bool clicked = true;

    public bool isSelected;

    /// <summary>The box takes a press: its row has arrived and takes touches, and it has not been picked.</summary>
    public bool Clickable => !clicked && controllerRef is { RowTakesTouches: true };

    /// <summary>The box's button (wired by the scene): a clickable box is picked.</summary>
    public void Select()
    {
        if (!Clickable) return;
        RureMiniGameManager.PlaySound(Trovala.Audio.Families.FamilySoundKeys.RureChooseBox);
        clicked = true;
        controllerRef!.selectBox(index);
    }

    /// <summary>The box opens on its ingredients; lit when it is the picked one, half-lit otherwise.</summary>
    public void setBoxValue(int type, int value, int selectedIndex, int startvalue)
    {
        ingredientType = type;
        ingredientAmount = value;
        isSelected = selectedIndex == index;
        if (m_Box is not null)
        {
            if (m_SelectSprite is not null) m_Box.Sprite = m_SelectSprite;
            m_Box.Alpha = isSelected ? 1f : 0.5f;
        }
        Show(type, value);
        if (currentIngredient is null) return;
        var parts = new List<SnowManElement>();
        currentIngredient.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts) part.OnInit(startvalue);
    }

    /// <summary>The scissor's look into the box: the marker and the ingredients, the box still shut.</summary>
    public void peek(int type, int amount)
    {
        ingredientType = type;
        ingredientAmount = amount;
        m_PeekObj?.SetActive(true);
        Show(type, amount);
    }

    public void ShowGlow(bool show) => m_ShineAnimation?.SetActive(show);

    /// <summary>True while the box shows what it holds.</summary>
    public bool ShowsValue => currentIngredient is { IsAlive: true, ActiveSelf: true };

    private void Show(int type, int amount)
    {
        currentIngredient?.Destroy();
        currentIngredient = m_Ingredients?.Invoke(Owner, type);
        if (currentIngredient is null) return;
        currentIngredient.Transform.LocalScale = System.Numerics.Vector2.One;
        var children = currentIngredient.Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Owner.SetActive(i == amount - 1);
    }
}
