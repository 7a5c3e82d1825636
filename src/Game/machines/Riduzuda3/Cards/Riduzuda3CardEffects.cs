using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Rules;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The Riduzuda3 card's templates beside the family's card templates: its cell (<see cref="Riduzuda3BingoNumber"/>),
/// the mark that colours the number, the blinking number-win cell and the near-win label.
/// </summary>
public static class Riduzuda3CardEffects
{
    public const string CellName = "riduzuda3_cell";
    public const string MarkName = "riduzuda3_mark";
    public const string WinCellName = "riduzuda3_win_cell";

    public static void Register(CardTemplates templates, World world, Color winColour)
    {
        FamilyCardEffects.Register<Riduzuda3MissOneNumberEffect>(templates, world, winColour);
        if (world.Assets.HasPrefab(templates.Asset(CellName))) return;
        world.Assets.RegisterPrefab(templates.Asset(CellName), templates.BuildCell<Riduzuda3BingoNumber>);
        world.Assets.RegisterPrefab(templates.Asset(MarkName), o =>
        {
            Picture(o, templates, CardSprites.Mark, new Vector2(46, 46));
            o.AddComponent<MardEffectReferences>();
        });
        world.Assets.RegisterPrefab(templates.Asset(WinCellName), o =>
        {
            Picture(o, templates, CardSprites.WinCell, new Vector2(50, 50));
            o.AddComponent<WinEffectReferences>();
        });
    }

    /// <summary>The card manager's effects become the Riduzuda3 ones (the near label keeps the family's near sound).</summary>
    public static void Configure(CardTemplates templates, CardManager manager)
    {
        FamilyCardEffects.Configure(templates, manager);
        manager.markEffect = new NumberEffect { effectTemplate = templates.Asset(MarkName) };
        if (manager.numberWinEffect is { } win) win.effectTemplate = templates.Asset(WinCellName);
    }

    /// <summary>The card's cells are the family's own.</summary>
    public static void Configure(CardTemplates templates, BasicBingoCard card) => card.m_SingleNumber = new PrefabAsset(templates.Asset(CellName));

    private static void Picture(SceneObject root, CardTemplates t, string sprite, Vector2 size)
    {
        root.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = t.Atlas.Get(sprite);
            i.RaycastTarget = false;
        });
    }
}
