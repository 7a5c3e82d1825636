/*
 * Builds the widget tree of the reward form in code and hands each changing part to a field of
 * TournamentRewardForm. Register ties Build to the asset name, so the catalog can create the form
 * by that name. Texts and the cup start empty because the form's InitView fills them on opening.
 * InitView skips fields that are null, so a widget left unassigned here would simply not be
 * updated, with no error.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Live.Unlock;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Tournament;

/// <summary>The round reward form's template: the rank (with the cup for the first three), the prize or the consolation, Collect or OK.</summary>
public static class TournamentRewardFormTemplate
{
    public static readonly string AssetName = AssetUtility.GetUIFormAsset("TournamentRewardForm");

    public static void Register(AssetCatalog assets) => assets.RegisterPrefab(AssetName, Build);

    public static void Build(SceneObject root)
    {
        var form = LiveUi.FormRoot<TournamentRewardForm>(root);
        var panel = LiveUi.Popup(root, new Vector2(700, 540));
        var live = LiveSprites.Of(root.World);
        var common = LiveUi.Common(root.World);
        LiveUi.Text(panel.Owner, "Title", "Fim da rodada", 38, LiveUi.Gold, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(600, 52));
        // The cup stands left of centre with m_Rank to its right, while m_Rank_Normal is centred
        // because it appears without a cup.
        form.m_CupImage = LiveUi.Picture(panel.Owner, "Cup", null, new Vector2(0.5f, 0), new Vector2(-130, 190), new Vector2(170, 170));
        form.m_Rank = LiveUi.Text(panel.Owner, "Rank", "", 56, Color.White, new Vector2(0.5f, 0), new Vector2(90, 190), new Vector2(300, 180));
        form.m_Rank_Normal = LiveUi.Text(panel.Owner, "RankNormal", "", 56, Color.White, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(420, 190));
        // The order is the rank order: the form reads index rank - 1, so gold must be first and
        // copper third.
        form.CupSprites = [live.Get(LiveSprites.CupGold), live.Get(LiveSprites.CupSilver), live.Get(LiveSprites.CupCopper)];

        // The label, coin and amount are children of this rect, so switching it off hides them
        // together.
        var win = Ui.CreateRect(panel.Owner, "WinPanel");
        win.Place(new Vector2(0.5f, 0), new Vector2(0, 340), new Vector2(560, 80));
        LiveUi.Text(win.Owner, "Label", "Prêmio", 26, LiveUi.Ink, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(300, 30));
        LiveUi.Picture(win.Owner, "Coin", common.Get(DefaultSprites.Coin), new Vector2(0.5f, 0), new Vector2(-120, 52), new Vector2(48, 48));
        form.m_Prize = LiveUi.Text(win.Owner, "Prize", "", 40, LiveUi.Gold, new Vector2(0.5f, 0), new Vector2(30, 52), new Vector2(260, 48));
        form.m_WinPanel = win.Owner;

        // Takes nearly the same place as the win panel, which works because the form shows one of
        // the two at a time.
        var failure = Ui.CreateRect(panel.Owner, "FailurePanel");
        failure.Place(new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(560, 70));
        LiveUi.Text(failure.Owner, "Label", "Não foi desta vez. Tente na próxima rodada!", 26, LiveUi.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 60));
        form.m_FailurePanel = failure.Owner;

        // Both buttons share one position and belong to the main panel, not to the win or failure
        // rect, so the form has to switch them separately.
        form.m_BtnCollect = LiveUi.Button(panel.Owner, "CollectButton", "green", "Coletar", new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(240, 76), 32);
        form.m_BtnOk = LiveUi.Button(panel.Owner, "OkButton", "blue", "OK", new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(240, 76), 32);
    }
}
