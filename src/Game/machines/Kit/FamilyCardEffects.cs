using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Blinks;
using Trovala.Machine.Effects;
using Trovala.Rules;

namespace Trovala.Machines.Kit;

/// <summary>
/// A family's card effects on top of its card templates: the marked and won cells that can beat
/// (<see cref="MarkEffectPaytable"/>) and the near-win label of a given class, registered once per world beside
/// the family's other card templates and set on its card manager.
/// </summary>
public static class FamilyCardEffects
{
    public const string BeatMarkName = "card_mark_beat";
    public const string BeatWinName = "card_win_beat";
    public const string LabelName = "card_near_label";

    public static void Register<TLabel>(CardTemplates templates, World world, Color winColour) where TLabel : RariDede3MissOneNumberEffect, new()
    {
        if (world.Assets.HasPrefab(templates.Asset(LabelName))) return;
        world.Assets.RegisterPrefab(templates.Asset(BeatMarkName), o => Beat(o, templates, CardSprites.Mark, new Vector2(46, 46)));
        world.Assets.RegisterPrefab(templates.Asset(BeatWinName), o => Beat(o, templates, CardSprites.WinCell, new Vector2(50, 50)));
        world.Assets.RegisterPrefab(templates.Asset(LabelName), o => Label<TLabel>(o, templates, winColour));
    }

    /// <summary>The card manager's effects become the family's: beating marks and wins, the labelled near win.</summary>
    public static void Configure(CardTemplates templates, CardManager manager)
    {
        manager.markEffect = new NumberEffect { effectTemplate = templates.Asset(BeatMarkName) };
        if (manager.numberWinEffect is { } win) win.effectTemplate = templates.Asset(BeatWinName);
        if (manager.missingEffect is { } miss) miss.effectTemplate = templates.Asset(LabelName);
    }

    private static void Beat(SceneObject root, CardTemplates t, string sprite, Vector2 size)
    {
        root.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = t.Atlas.Get(sprite);
            i.RaycastTarget = false;
        });
        // Marked in extra-ball mode the daub blinks with its number, as the core's does; a big win pulses it.
        root.AddComponent<MarkEffectPaytable>(m => { m.m_BlinkOnColor = CardTemplates.NumberColor; m.m_BlinkOffColor = Color.White; });
    }

    private static void Label<TLabel>(SceneObject root, CardTemplates t, Color winColour) where TLabel : RariDede3MissOneNumberEffect, new()
    {
        root.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, CardTemplates.CellSize);
        var face = Ui.CreateImage(root, "Face", t.Atlas.Get(CardSprites.Cell), t.Style.Light, type: ImageType.Sliced);
        face.RaycastTarget = false;
        face.RectTransform.Stretch(2, 2, 2, 2);
        var ring = Ui.CreateImage(root, "Ring", t.Atlas.Get(CardSprites.Near));
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch(-3, -3, -3, -3);
        var number = Ui.CreateLabel(root, "Number", "", 22, t.Style.Dark, TextAnchor.MiddleCenter, bold: true);
        number.RectTransform.Stretch(0, 0, 0, 12);
        var win = Ui.CreateLabel(root, "Win", "", 12, winColour, TextAnchor.LowerCenter, bold: true);
        win.RectTransform.Stretch(0, 30, 0, 1);
        win.Wrap = false;
        root.AddComponent<CanvasGroup>();
        root.AddComponent<TLabel>(l =>
        {
            l.m_Number = number;
            l.m_OptWin = win;
        });
    }
}
