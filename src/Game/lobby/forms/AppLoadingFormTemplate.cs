/*
 * Builds the object tree of the start-up loading form and hands its bar and percentage label to
 * AppLoadingForm, which updates both from loading events. The status line is written once here and
 * not handed to the form.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Forms;

/// <summary>The start-up loading form: the logo, a wide bar with its percentage and a line of text.</summary>
public static class AppLoadingFormTemplate
{
    public static readonly string AssetName = AssetUtility.GetUIFormAsset("LoadingAppForm");

    public static readonly Vector2 BarSize = new(720, 34);

    public static void Build(SceneObject root)
    {
        var form = LobbyUi.FormRoot<AppLoadingForm>(root);
        LobbyUi.Backdrop(root);
        LobbyUi.Logo(root, new Vector2(0.5f, 0.36f), Vector2.Zero);
        form.m_ProgressSlider = LobbyUi.ProgressBar(root, "Progress", BarSize);
        form.m_ProgressSlider.RectTransform.Place(new Vector2(0.5f, 0.74f), Vector2.Zero, BarSize);
        var percent = Ui.CreateLabel(form.m_ProgressSlider.Owner, "Percent", "0%", 24, LobbyUi.Gold, TextAnchor.MiddleLeft, bold: true);
        // Anchored to the bar's right edge over its full height: a gap of 16 units, then 90 of
        // width. As a child of the bar it follows when the bar is moved or resized.
        percent.RectTransform.Set(new Vector2(1, 0), Vector2.One, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(90, 0));
        percent.Wrap = false;
        form.m_PercentText = percent;
        var text = Ui.CreateLabel(root, "Status", LobbyTexts.Get(LobbyTexts.LoadingData), 28, LobbyUi.Ink, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(900, 44));
    }
}
