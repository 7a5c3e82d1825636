/*
 * Builds the object tree of the event page and hands its anchor points to the EventForm on the
 * root. Register ties Build to the asset name, and Build fills the form's section parents and
 * scroll list. EventForm reads those fields when it opens and places the widgets or lock masks
 * under them, so the sections stay empty here.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Unlock;

/// <summary>
/// The event page's template: a scrolling page between the user bar and the bottom tabs, the missions on the
/// left, the tournaments on the right with the drop-down of coming rounds under them.
/// </summary>
public static class EventFormTemplate
{
    public static readonly string AssetName = AssetUtility.GetUIFormAsset("EventForm");

    public const float Top = 96;
    public const float Bottom = 100;
    public static readonly Vector2 MissionSize = new(740, 520);
    public static readonly Vector2 TournamentSize = new(440, 250);
    /// <summary>
    /// The right column must add up to the mission height: 250 + 8 gap + 262 = 520.
    /// </summary>
    public static readonly Vector2 DropDownSize = new(440, 262);

    public static void Register(AssetCatalog assets) => assets.RegisterPrefab(AssetName, Build);

    public static void Build(SceneObject root)
    {
        var form = LiveUi.FormRoot<EventForm>(root);
        var view = Ui.CreateRect(root, "Page");
        view.Stretch(24, Top, 24, Bottom);
        view.Owner.AddComponent<Mask>();
        var content = Ui.CreateRect(view.Owner, "Content");
        // Height is 520 + 8 = 528, which leaves 4 above and 4 below sections that start at 4.
        content.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, MissionSize.Y + 8));
        form.m_ScrollRect = view.Owner.AddComponent<ScrollList>(s => s.Content = content);

        form.m_DailyMissionParent = Section(content.Owner, "DailyMission", new Vector2(0, 4), MissionSize).Transform;
        var right = new Vector2(MissionSize.X + 12, 4);
        form.m_TournamentParent = Section(content.Owner, "Tournament", right, TournamentSize).Transform;
        // Starts at 4 + 250 + 8 = 262 and ends at 524, level with the missions' lower edge.
        form.m_TournamentDropdownParent = Section(content.Owner, "TournamentDropdown", right + new Vector2(0, TournamentSize.Y + 8), DropDownSize).Transform;
    }

    private static RectTransform Section(SceneObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        var rect = Ui.CreateRect(parent, name);
        rect.PlaceTopLeft(topLeft, size);
        return rect;
    }
}
