using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Lobby.Forms;
using Trovala.Machine.Paytables;
using Trovala.Platform;

namespace Trovala.Machine.Panels;

// The second kind of paytable display: text rows in the pattern panels' place.
public static partial class MachinePanelsBuilder
{
    public const string TextualPaytablesName = "Textual Paytables";
    public const string RowSparkleEffect = "machine/panels/row_sparkle";

    /// <summary>The smallest prize whose row shines: the rows of the big patterns blink, shine and sparkle while lit.</summary>
    public const int ShiningRowPrize = 100;

    /// <summary>
    /// The textual paytable in <paramref name="layout"/>'s pattern-panel slot: one row per paytable group, its name
    /// (the platform's text for "pattern_" and the group) over its prize. A row lights up while it is the latest win
    /// of a card: the rows of prizes of <see cref="ShiningRowPrize"/> or more blink their texts, shine their strip and
    /// sparkle once (<see cref="PaytableSingle"/>), the others turn their texts red every other half second
    /// (<see cref="PaytableSingleTextual"/>).
    /// </summary>
    public static TextualPaytableManager BuildTextualPaytables(SceneObject canvas, SpriteAtlas atlas, MachineFamilyStyle style, BingoMachine machine,
        MachineLayout layout)
    {
        var world = canvas.World;
        if (!world.Assets.HasPrefab(RowSparkleEffect))
            world.Assets.RegisterPrefab(RowSparkleEffect, o => Burst(o, atlas.Get(PanelSprites.Star), new Vector2(56, 56)));
        var root = Ui.CreateRect(canvas, TextualPaytablesName);
        root.PlaceTopLeft(layout.Paytables.Position, layout.Paytables.Size);
        var size = MachineLayout.PanelSize;
        var config = Qarn.Data.ConfigData;
        var groups = machine.m_GamePaytablePatterns.GroupBy(p => p.m_PaytableGroupName).ToList();
        for (var g = 0; g < groups.Count && g < layout.PanelRoom; g++)
        {
            var name = groups[g].Key;
            var prize = groups[g].First().prize;
            var row = Picture(root.Owner, "Row " + name, atlas.Get(PanelSprites.Plate), layout.PanelAt(g) - layout.Paytables.Position, size);
            var shines = prize >= ShiningRowPrize;
            var texts = shines ? Ui.CreateRect(row.Owner, "Body") : row.RectTransform;
            if (shines) texts.Stretch();
            Text(texts.Owner, "Name", config?.GetLocalization("pattern_" + name) ?? name, 13, style.Light, new Vector2(4, 2), new Vector2(size.X - 8, 16));
            Text(texts.Owner, "Prize", "x" + prize.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, Color.White,
                new Vector2(4, 18), new Vector2(size.X - 8, size.Y - 20));
            if (shines)
            {
                var flow = Picture(row.Owner, "Flow", atlas.Get(PanelSprites.Outline), Vector2.Zero, size);
                flow.Color = style.Light;
                row.Owner.AddComponent<PaytableSingle>(p =>
                {
                    p.animType = PaytableSingle.AnimType.BLINKING;
                    p.paytableName = name;
                    p.body = texts.Owner;
                    p.flowEffect = flow.Owner;
                    p.effect = new PrefabAsset(RowSparkleEffect);
                });
            }
            else
            {
                row.Owner.AddComponent<PaytableSingleTextual>(p =>
                {
                    p.m_PaytableGroupName = name;
                    p.blink = true;
                });
            }
        }
        return root.Owner.AddComponent<TextualPaytableManager>();
    }
}
