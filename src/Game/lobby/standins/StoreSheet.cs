/*
 * Puts one purchase question at a time to the player and reports the answer through a callback.
 * Ask fills the labels, keeps the callback and activates the canvas; the two buttons, and the keys
 * that StoreSheetInput forwards on each tick, lead through Buy or Cancel to Finish, which hides
 * the sheet and runs the callback. The widgets are built at the first Ask and then reused,
 * inactive between questions, so IsShowing and not the existence of the canvas tells whether a
 * question is open.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Input;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Lobby.Store;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// The desktop store's purchase sheet, in place of a phone store's own: the product, its price, then "Comprar"
/// or "Cancelar" (Enter buys, Escape cancels). Drawn above every form, below the in-window alert, with a backdrop
/// that takes every press. One world has one sheet.
/// </summary>
public sealed class StoreSheet
{
    public const int SortingOrder = int.MaxValue - 1;
    public const string Heading = "Loja do Trovala";
    public const string BuyText = "Comprar";
    public const string CancelText = "Cancelar";
    public const string Hint = "Pagamento de teste: nenhum valor real é cobrado.";

    public static readonly Vector2 PanelSize = new(600, 380);

    private readonly World m_World;
    private Canvas? m_Canvas;
    private Label? m_Product;
    private Label? m_Price;
    private Button? m_BuyButton;
    private Button? m_CancelButton;
    private Action<bool>? m_OnDone;

    private StoreSheet(World world)
    {
        m_World = world;
        // Registering is what lets Of find this sheet again; without it each call of Of would make
        // another one.
        world.Register(this);
    }

    public static StoreSheet Of(World world) => world.Get<StoreSheet>() ?? new StoreSheet(world);

    public bool IsShowing { get; private set; }
    /// <summary>
    /// The labels keep the last product's text after closing, so this and PriceText check IsShowing
    /// first.
    /// </summary>
    public string? ProductTitle => IsShowing ? m_Product?.Text : null;
    public string? PriceText => IsShowing ? m_Price?.Text : null;
    public Button? BuyButton => m_BuyButton;
    public Button? CancelButton => m_CancelButton;

    /// <summary>Shows the sheet for a product; <paramref name="onDone"/> hears true for "Comprar", false for "Cancelar".</summary>
    public void Ask(IStoreProduct product, Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(onDone);
        // A question still open is answered with false before it is replaced, so its caller is not
        // left waiting. This must come before m_OnDone is overwritten below.
        if (IsShowing) Finish(false);
        EnsureBuilt();
        m_Product!.Text = product.Title;
        // A product without a price clears the label, which would otherwise still show the
        // previous product's price.
        m_Price!.Text = product.LocalizedPriceString ?? "";
        m_OnDone = onDone;
        IsShowing = true;
        m_Canvas!.Owner.SetActive(true);
        m_Canvas.Owner.Transform.SetAsLastSibling();
    }

    public void Buy()
    {
        // A press that arrives after the sheet has closed does nothing, so one question is not
        // answered twice.
        if (IsShowing) Finish(true);
    }

    public void Cancel()
    {
        if (IsShowing) Finish(false);
    }

    private void Finish(bool buy)
    {
        // The state is cleared before the callback runs, because the callback may call Ask again.
        // Clearing it afterwards would hide the new question and drop its callback.
        IsShowing = false;
        m_Canvas?.Owner.SetActive(false);
        var done = m_OnDone;
        m_OnDone = null;
        done?.Invoke(buy);
    }

    internal void OnKeys(InputState input)
    {
        if (!IsShowing) return;
        // Enter is tested first, so a frame with both keys pressed buys.
        if (input.WasPressed(Key.Enter)) Buy();
        else if (input.WasPressed(Key.Escape)) Cancel();
    }

    private void EnsureBuilt()
    {
        // A canvas that has been destroyed is built anew, and the label and button fields below
        // are then replaced along with it.
        if (m_Canvas is not null && m_Canvas.IsAlive) return;
        var common = LobbySprites.CommonOf(m_World);
        m_Canvas = Ui.CreateCanvas(m_World, "[store stand-in]", SortingOrder, m_World.PersistentScene);
        var root = m_Canvas.Owner;
        root.AddComponent<StoreSheetInput>().Sheet = this;
        Ui.CreateImage(root, "Backdrop", null, new Color(6, 3, 20, 150)).RectTransform.Stretch();

        var panel = Ui.CreateImage(root, "Panel", common.Get(DefaultSprites.PanelLight));
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), PanelSize, new Vector2(0.5f, 1f));

        var header = Ui.CreateImage(panel.Owner, "Header", common.Get(DefaultSprites.White), Color.FromHex("#1E7D4F"));
        // The header is anchored to both sides of the panel, so its width is relative: 600 - 20 =
        // 580, which leaves 10 on each side.
        header.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-20, 64));
        var heading = Ui.CreateLabel(header.Owner, "Title", Heading, 30, Color.White, TextAnchor.MiddleCenter, bold: true);
        heading.RectTransform.Stretch(16, 4, 16, 4);
        heading.Wrap = false;

        m_Product = Ui.CreateLabel(panel.Owner, "Product", "", 30, Color.FromHex("#241548"), TextAnchor.MiddleCenter, bold: true);
        m_Product.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(-48, 44));
        m_Product.Wrap = false;
        // A long title stays on one line and shrinks from size 30 down to 16 at the least.
        m_Product.BestFit = true;
        m_Product.MinSize = 16;
        m_Product.MaxSize = 30;
        m_Price = Ui.CreateLabel(panel.Owner, "Price", "", 40, Color.FromHex("#1E7D4F"), TextAnchor.MiddleCenter, bold: true);
        // Offsets run down from the panel's top: header 10 to 74, product 96 to 140, price 148 to
        // 200, hint 208 to 236. The buttons hang from the bottom and take 286 to 352 of the 380,
        // so a taller row here has 50 units to spare.
        m_Price.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 148), new Vector2(-48, 52));
        var hint = Ui.CreateLabel(panel.Owner, "Hint", Hint, 18, Color.FromHex("#5A5470"));
        hint.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 208), new Vector2(-48, 28));

        var buttons = Ui.CreateRect(panel.Owner, "Buttons");
        buttons.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(0, 66));
        buttons.Owner.AddComponent<Trovala.Shell.Forms.ButtonRowLayout>();
        m_BuyButton = Ui.CreateButton(buttons.Owner, "BuyButton", common.Get(DefaultSprites.ButtonName("green")), BuyText,
            new Vector2(210, 66), 28, Buy);
        m_CancelButton = Ui.CreateButton(buttons.Owner, "CancelButton", common.Get(DefaultSprites.ButtonName("red")), CancelText,
            new Vector2(210, 66), 28, Cancel);
        // Built hidden; Ask activates the canvas once the texts are set.
        root.SetActive(false);
    }
}

/// <summary>Hands the frame's keys to the open sheet.</summary>
internal sealed class StoreSheetInput : Component
{
    /// <summary>
    /// Assigned by EnsureBuilt just after the component is added; a tick without a sheet does
    /// nothing.
    /// </summary>
    public StoreSheet? Sheet;

    protected override void OnTick(float deltaTime) => Sheet?.OnKeys(World.Input);
}
