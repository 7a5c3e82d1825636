/*
 * Builds the scene objects of the in-machine tournament board in code and hands the changing parts
 * to the TournamentForm that drives them. Register ties Build to the asset name; Build adds the
 * form component, then the header and body, and stores each label, image or toggle the form works
 * with in its field. Row makes one ranking line and returns its TournamentPlayer, which Build
 * appends to the form's list from top to bottom. No tournament data is read here, so labels
 * without fixed wording start empty. Where an anchor's y is 0, positions count downwards from the
 * parent's top.
 */
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Live.Unlock;
using Trovala.Toolkit.Sprites;
using Trovala.Toolkit.Utilities;
using Trovala.Toolkit.Widgets;

namespace Trovala.Live.Tournament;

/// <summary>
/// The board's template: a panel down the machine's left side with a header that stays and a body that folds
/// (countdown, bar, prize, ranks, minimum points and four ranking rows).
/// </summary>
public static class TournamentFormTemplate
{
    public static readonly string AssetName = AssetUtility.GetUIFormAsset("TournamentForm");
    /// <summary>
    /// RefreshRankListView needs at least four rows for its near-player view, where rows 0 to 3
    /// take the leader, the player ahead, the player and the one behind. With fewer rows it falls
    /// back to listing from the top.
    /// </summary>
    public const int Rows = 4;
    /// <summary>
    /// Both fold clips last this long and end their curves on it, so the movement fills the whole
    /// clip.
    /// </summary>
    public const float FoldSeconds = 0.25f;

    public static void Register(AssetCatalog assets) => assets.RegisterPrefab(AssetName, Build);

    /// <summary>
    /// Expects a bare root: components and children are added without looking for existing ones, so
    /// a second call on the same object would add them again.
    /// </summary>
    public static void Build(SceneObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.OverrideSorting = true);
        root.AddComponent<CanvasGroup>();
        var form = root.AddComponent<TournamentForm>();
        var parts = TournamentSprites.Of(root.World);
        var live = LiveSprites.Of(root.World);
        var common = LiveUi.Common(root.World);

        var panel = Ui.CreateRect(root, "Panel");
        // Centred 150 in from the left edge with a width of 280, the panel begins 10 from that
        // edge.
        panel.Place(new Vector2(0, 0.5f), new Vector2(150, 20), new Vector2(280, 500));

        var header = Ui.CreateImage(panel.Owner, "Header", parts.Get(TournamentSprites.Card));
        header.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(280, 56));
        LiveUi.Picture(header.Owner, "Cup", live.Get(LiveSprites.CupGold), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(40, 40));
        LiveUi.Text(header.Owner, "Title", "TORNEIO", 26, LiveUi.Gold, new Vector2(0.5f, 0.5f), new Vector2(-6, 0), new Vector2(150, 40));
        // Starts on to match the body, which is built unfolded. The form attaches its listener in
        // OnOpen and plays OpenState for on, CloseState for off.
        var toggle = Ui.CreateToggle(header.Owner, "Fold", parts.Get(TournamentSprites.Expand), parts.Get(TournamentSprites.Compress), new Vector2(40, 40), isOn: true);
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(40, 40));
        form.m_Toggle = toggle;

        var body = Ui.CreateImage(panel.Owner, "Body", parts.Get(TournamentSprites.Card));
        // The pivot is at the top edge, so scaling y folds the body up towards the header instead
        // of into its own middle. It starts at 62, which leaves 6 below the 56-high header.
        body.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(280, 436), pivot: new Vector2(0.5f, 0));
        var b = body.Owner;

        form.m_TimeLeftText = LiveUi.Text(b, "TimeLeftLabel", "", 18, LiveUi.Muted, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(250, 24));
        form.m_TimeLeft = LiveUi.Text(b, "TimeLeft", "", 30, Color.White, new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(250, 32));
        var bar = Ui.CreateImage(b, "Bar", parts.Get(TournamentSprites.Bar));
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(240, 16));
        bar.RaycastTarget = false;
        var fill = Ui.CreateImage(bar.Owner, "Fill", parts.Get(TournamentSprites.BarFill), type: ImageType.Filled);
        fill.Type = ImageType.Filled;
        fill.RectTransform.Stretch(2, 2, 2, 2);
        fill.RaycastTarget = false;
        // The bar stands full until SetTimer first writes seconds divided by the total duration;
        // 30 seconds left of 120 gives 0.25.
        fill.FillAmount = 1;
        form.m_TimeProgress = fill;

        LiveUi.Picture(b, "Coin", common.Get(Trovala.Engine.Sprites.DefaultSprites.Coin), new Vector2(0.5f, 0), new Vector2(-90, 112), new Vector2(34, 34));
        // Empty until SetPrize starts its count. The form's shown value begins at -1, so even a
        // prize of 0 counts as higher and is drawn.
        form.m_TotalPrize = LiveUi.Text(b, "TotalPrize", "", 30, LiveUi.Gold, new Vector2(0.5f, 0), new Vector2(18, 112), new Vector2(190, 36));

        LiveUi.Text(b, "RanksLabel", "Prêmio até o", 16, LiveUi.Muted, new Vector2(0, 0), new Vector2(70, 146), new Vector2(120, 22));
        form.m_RankText = LiveUi.Text(b, "Ranks", "", 20, Color.White, new Vector2(0, 0), new Vector2(70, 168), new Vector2(120, 24));
        LiveUi.Text(b, "PtsMinLabel", "Mínimo", 16, LiveUi.Muted, new Vector2(1, 0), new Vector2(-70, 146), new Vector2(120, 22));
        form.m_PtsMin = LiveUi.Text(b, "PtsMin", "", 20, Color.White, new Vector2(1, 0), new Vector2(-86, 168), new Vector2(80, 24));
        // The unit follows the number as a separate label: the form sets this one once in OnOpen,
        // and the number beside it only when a prize distribution is found for the user count.
        form.m_PtsText = LiveUi.Text(b, "PtsText", "", 16, LiveUi.Muted, new Vector2(1, 0), new Vector2(-32, 169), new Vector2(40, 22));

        var queue = b.AddComponent<UserPictureQueue>();
        var avatar = ToolkitSprites.Register(root.World).Get(ToolkitSprites.AvatarDefault);
        // List order is screen order, which RefreshRankListView relies on when it fills rows by
        // index. The rows share one picture queue and one default avatar.
        for (var i = 0; i < Rows; i++) form.m_PlayerList.Add(Row(b, i, parts, live, queue, avatar));

        var controller = new AnimatorController();
        // The curve finds its target by the object names given above, so renaming Panel or Body
        // means changing the path in both clips. The state names must stay the constants that
        // OnToggleValueChanged plays.
        controller.AddState(TournamentForm.OpenState, new AnimationClip(TournamentForm.OpenState, FoldSeconds)
            .AddCurve("Panel/Body/scale.y", KeyframeCurve.Linear((0, 0), (FoldSeconds, 1))));
        controller.AddState(TournamentForm.CloseState, new AnimationClip(TournamentForm.CloseState, FoldSeconds)
            .AddCurve("Panel/Body/scale.y", KeyframeCurve.Linear((0, 1), (FoldSeconds, 0))));
        form.m_Animator = root.AddComponent<Animator>(a => a.Controller = controller);
    }

    private static TournamentPlayer Row(SceneObject body, int index, Trovala.Engine.Sprites.SpriteAtlas parts, Trovala.Engine.Sprites.SpriteAtlas live,
        UserPictureQueue queue, Trovala.Engine.Sprites.Sprite? avatar)
    {
        var rect = Ui.CreateRect(body, "Row" + index);
        // Rows are 50 high at steps of 54, leaving 4 between them. The last one is centred at 220
        // + 3 * 54 = 382 and ends at 407, inside the 436-high body.
        rect.Place(new Vector2(0.5f, 0), new Vector2(0, 220 + index * 54), new Vector2(264, 50));
        var r = rect.Owner;
        var row = r.AddComponent<TournamentPlayer>();
        var light = LiveUi.Picture(r, "Light", parts.Get(TournamentSprites.RowLight), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(264, 50));
        row.m_Light = light.Owner;
        var top = LiveUi.Picture(r, "Top1", live.Get(LiveSprites.CupGold), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(40, 40));
        var topNum = LiveUi.Text(top.Owner, "Num", "", 11, Color.FromHex("#5A3300"), new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(36, 14));
        row.m_Top1Rank = top.Owner;
        // Same place and size as the cup badge, so the two would cover each other if both were
        // shown.
        var other = LiveUi.Picture(r, "Other", parts.Get(TournamentSprites.RankDisc), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(40, 40));
        var otherNum = LiveUi.Text(other.Owner, "Num", "", 12, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38, 16));
        row.m_OtherRank = other.Owner;
        // The order follows the badges: index 0 is the number on the cup, index 1 the number on
        // the disc.
        row.m_rankNum = [topNum, otherNum];
        var picture = LiveUi.Picture(r, "Avatar", avatar, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(40, 40));
        row.m_UersPicture = picture;
        row.m_DefaultImage = avatar;
        row.m_PictureQueue = queue;
        // Name and score run from 90 to 230 across the row, between the avatar's right edge at 90
        // and the win mark, which starts at 235.
        row.m_UserName = LiveUi.Text(r, "Name", "", 17, Color.White, new Vector2(0, 0), new Vector2(160, 15), new Vector2(140, 22), TextAnchor.MiddleLeft);
        row.m_Score = LiveUi.Text(r, "Score", "", 15, LiveUi.Gold, new Vector2(0, 0), new Vector2(160, 36), new Vector2(140, 20), TextAnchor.MiddleLeft);
        row.m_Score.RichText = true;
        row.m_WinMark = LiveUi.Picture(r, "WinMark", parts.Get(TournamentSprites.WinMark), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(26, 26)).Owner;
        return row;
    }
}
