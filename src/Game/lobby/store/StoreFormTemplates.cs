/*
 * Registers the builders of the purchase screens and, through one Register call, those of the
 * promotion and support forms too. The waiting form and the claim dialog are built here piece by
 * piece; the verification form and the store dialog reuse DialogMessageFormTemplate and only have
 * their message label attached afterwards. Each builder fills the root it is given and stores the
 * controls in the form's fields, which is where the form's own code reaches them.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Store;

/// <summary>The purchase screens' templates: the waiting form, the verification form, the store dialog and the claim dialog.</summary>
public static class StoreFormTemplates
{
    public static readonly string PurchasePendingFormAsset = AssetUtility.GetUIFormAsset("PurchasePendingForm");
    public static readonly string PurchaseVerifyFormAsset = AssetUtility.GetUIFormAsset("PurchaseVerifyForm");
    public static readonly string DialogIAPInitUnsuccessfulFormAsset = AssetUtility.GetUIFormAsset("DialogIAPInitUnsuccessfulForm");
    public static readonly string DialogClaimFormAsset = AssetUtility.GetUIFormAsset("DialogClaimForm");

    public const string ClaimTitle = "Sua compra chegou!";
    public const string WaitButtonText = "Compra em andamento...";

    public static void Register(AssetCatalog assets)
    {
        assets.RegisterPrefab(PurchasePendingFormAsset, BuildPurchasePendingForm);
        // Build runs first, as an argument, so the label already exists when WireMessage looks for
        // it under the same root.
        assets.RegisterPrefab(PurchaseVerifyFormAsset, root => WireMessage(DialogMessageFormTemplate.Build<PurchaseVerifyForm>(root), root,
            (f, l) => f.m_MessageText = l));
        assets.RegisterPrefab(DialogIAPInitUnsuccessfulFormAsset, root => WireMessage(DialogMessageFormTemplate.Build<DialogIAPInitUnsuccessfulForm>(root), root,
            (f, l) => f.m_MessageText = l));
        assets.RegisterPrefab(DialogClaimFormAsset, BuildDialogClaimForm);
        Trovala.Live.Triggers.PromotionFormTemplates.Register(assets);
        Account.SupportFormTemplate.Register(assets);
    }

    /// <summary>
    /// Relies on the template having a "Panel/Message" object with a Label. Renaming that object
    /// there makes the lookup return null and the build throw here.
    /// </summary>
    private static void WireMessage<T>(T form, SceneObject root, Action<T, Label> wire) =>
        wire(form, root.Find("Panel/Message")!.GetComponent<Label>()!);

    /// <summary>
    /// Falls back to the default atlas when the world has no sprite library or the library has no
    /// atlas of that name.
    /// </summary>
    private static SpriteAtlas Common(SceneObject root) =>
        root.World.Get<SpriteLibrary>()?.GetAtlas(DefaultSprites.AtlasName) ?? DefaultSprites.Atlas;

    /// <summary>No backdrop: the store's sheet and the game stay visible.</summary>
    public static void BuildPurchasePendingForm(SceneObject root)
    {
        var atlas = Common(root);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.OverrideSorting = true);
        root.AddComponent<CanvasGroup>();
        var form = root.AddComponent<PurchasePendingForm>();
        var wait = Ui.CreateButton(root, "WaitButton", atlas.Get(DefaultSprites.ButtonName("blue")), WaitButtonText, new Vector2(300, 60), 22);
        // Anchor and pivot are the same corner, so the offset of -24 on each axis is the button's
        // margin from it.
        wait.RectTransform.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(300, 60), new Vector2(1, 1));
        // Starts hidden; PurchasePendingForm.OnOpen shows it when m_MinimizeFirst is set, and
        // ShowWaitDialog hides it while the dialog is up.
        wait.Owner.SetActive(false);
        form.m_WaitButton = wait;
        // The store's own sheet is up while this form is: only the small button shows, the dialog comes on a press.
        form.m_MinimizeFirst = true;
    }

    public static void BuildDialogClaimForm(SceneObject root)
    {
        var atlas = Common(root);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.OverrideSorting = true);
        root.AddComponent<CanvasGroup>();
        var form = root.AddComponent<DialogClaimForm>();
        // Has no sprite, only the backdrop colour stretched over the root, so unlike the waiting
        // form this one covers what lies behind it.
        Ui.CreateImage(root, "Mask", null, DialogMessageFormTemplate.Backdrop).RectTransform.Stretch();
        var panel = Ui.CreateImage(root, "Panel", atlas.Get(DefaultSprites.Panel));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 420));
        var glow = Ui.CreateImage(panel.Owner, "Glow", atlas.Get(DefaultSprites.Glow), new Color(255, 210, 74, 120));
        glow.RectTransform.Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(420, 260));
        // Decoration only, so it must not catch presses.
        glow.RaycastTarget = false;
        var title = Ui.CreateLabel(panel.Owner, "Title", ClaimTitle, 38, DialogMessageFormTemplate.TitleColor, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(-64, 56));
        title.Wrap = false;
        for (var i = 0; i < 2; i++)
        {
            var row = Ui.CreateRect(panel.Owner, i == 0 ? "Coins" : "Dinero");
            // Rows step by 84 for a height of 72, leaving a gap of 12: Coins spans 120 to 192 and
            // Dinero 204 to 276. The claim button's top is at 420 - 32 - 76 = 312, so a third row
            // would run into it.
            row.Place(new Vector2(0.5f, 0), new Vector2(0, 120 + i * 84), new Vector2(440, 72), new Vector2(0.5f, 0));
            // The amount leads with its currency's sprite tag, which the label draws.
            var amount = Ui.CreateLabel(row.Owner, "Amount", "", 44, Color.White, TextAnchor.MiddleLeft, bold: true);
            amount.RectTransform.Stretch(20, 0, 0, 0);
            amount.Wrap = false;
            // Added in loop order, Coins before Dinero; code that picks a label by index depends
            // on it.
            form.m_RewardLabels.Add(amount);
            // Only the label is switched off, not its row, so showing a reward means activating
            // the label as well as setting its text.
            amount.Owner.SetActive(false);
        }
        var claim = Ui.CreateButton(panel.Owner, "ClaimButton", atlas.Get(DefaultSprites.ButtonName("green")),
            DialogBaseForm.PlatformText(DialogClaimForm.ClaimKey), new Vector2(260, 76), 32);
        claim.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(260, 76));
        form.m_ClaimButton = claim;
    }
}
