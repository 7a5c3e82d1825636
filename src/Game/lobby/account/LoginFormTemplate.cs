/*
 * Builds the object tree of the sign-in form under a given root and hands the form the parts it
 * works with. Build makes the logo, the panel and a one-column grid, and PlatformButton fills the
 * grid with one button per platform. No press is bound here: LoginForm goes through its list on
 * opening, hides the buttons that are switched off and initialises the others.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Account;

/// <summary>
/// The sign-in form's template: the logo over a panel with one button per platform, stacked and centred (a
/// button switched off by the platform settings leaves no gap): Facebook in its blue, Google in white with its
/// four-colour badge, the guest in green.
/// </summary>
public static class LoginFormTemplate
{
    public static readonly string AssetName = AssetUtility.GetUIFormAsset("SignInForm");

    public static readonly Vector2 PanelSize = new(600, 380);
    public static readonly Vector2 ButtonSize = new(500, 82);

    public static void Build(SceneObject root)
    {
        var form = LobbyUi.FormRoot<LoginForm>(root);
        var common = LobbySprites.CommonOf(root.World);
        var lobby = LobbySprites.Of(root.World);
        LobbyUi.Logo(root, new Vector2(0.5f, 0f), new Vector2(0, 150), 0.9f);

        var panel = Ui.CreateImage(root, "Panel", common.Get(DefaultSprites.Panel));
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 320), PanelSize, new Vector2(0.5f, 0f));
        var hint = Ui.CreateLabel(panel.Owner, "Hint", LobbyTexts.Get(LobbyTexts.SignInHint), 26, LobbyUi.Ink, TextAnchor.MiddleCenter, bold: true);
        // The hint spans 22 to 58 from the panel's top, which keeps it clear of the buttons' area
        // starting at 70.
        hint.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(-48, 36));

        var buttons = Ui.CreateRect(panel.Owner, "PlatformButtons");
        buttons.Stretch(0, 70, 0, 10);
        buttons.Owner.AddComponent<GridLayout>(g =>
        {
            // With all three buttons shown the column needs 8 + 3 × 82 + 2 × 18 = 290 of the 300
            // units left by the margins (380 - 70 - 10). A fourth button would not fit without a
            // taller panel.
            g.Columns = 1;
            g.CellSize = ButtonSize;
            g.Spacing = new Vector2(0, 18);
            g.TopPadding = 8;
        });
        form.m_PlatformButtons = buttons.Owner;
        // LoginForm only shows, hides and initialises what is in this list, so a button left out
        // of it would stay visible with its press unbound.
        form.m_LoginComponents.Add(PlatformButton<FacebookLoginComponent>(buttons.Owner, "FacebookButton", lobby.Get(LobbySprites.SignInFacebook),
            lobby.Get(LobbySprites.BadgeFacebook), LobbyTexts.SignInFacebook, Color.White));
        form.m_LoginComponents.Add(PlatformButton<GoogleLoginComponent>(buttons.Owner, "GoogleButton", lobby.Get(LobbySprites.SignInGoogle),
            lobby.Get(LobbySprites.BadgeGoogle), LobbyTexts.SignInGoogle, Color.FromHex("#3C4043")));
        form.m_LoginComponents.Add(PlatformButton<GuestLoginComponent>(buttons.Owner, "GuestButton", lobby.Get(LobbySprites.SignInGuest),
            lobby.Get(LobbySprites.BadgeGuest), LobbyTexts.SignInGuest, Color.White));
    }

    private static T PlatformButton<T>(SceneObject parent, string name, Sprite body, Sprite badge, string textKey, Color textColor)
        where T : BaseLoginComponent, new()
    {
        var button = LobbyUi.CreateSoundButton(parent, name, body, LobbyTexts.Get(textKey), ButtonSize, 30);
        // Relies on the button having a child named "Label" that carries a Label; without it this
        // line throws.
        var label = button.Owner.Find("Label")!.GetComponent<Label>()!;
        label.Color = textColor;
        // The text starts at 92, 14 units past the badge, which covers 20 to 78.
        label.RectTransform.Stretch(92, 2, 24, 8);
        var icon = Ui.CreateImage(button.Owner, "Badge", badge);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, -4), new Vector2(58, 58), new Vector2(0, 0.5f));
        icon.RaycastTarget = false;
        var component = button.Owner.AddComponent<T>();
        // Must be set before the form opens, because Initialize returns without binding when the
        // button is null.
        component.m_Button = button;
        return component;
    }
}
