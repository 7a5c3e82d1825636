using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Panels;
using Trovala.Rules;
using Trovala.Toolkit;

namespace Trovala.Machines.Kit;

/// <summary>
/// What a shared piece is built from, the kit's own or a family's: the machine screen's canvas and the title
/// canvas over the top strip, the machine and its rules, the family's look, the slots of the layout, and the pieces
/// placed before it.
/// </summary>
public sealed class PieceContext(SceneObject canvas, SceneObject title, BingoMachine machine, MachineRules rules, MachineFamilyStyle style)
{
    private readonly Dictionary<MachinePiece, Component> _placed = new();

    public SceneObject Canvas { get; } = canvas;

    /// <summary>The canvas over the machine form's top strip (jackpot, balances, won shows).</summary>
    public SceneObject Title { get; } = title;

    public BingoMachine Machine { get; } = machine;
    public MachineRules Rules { get; } = rules;
    public MachineFamilyStyle Style { get; } = style;
    public MachineLayout Layout { get; } = MachineLayout.For(rules);

    /// <summary>The drawn-ball display, when the scene has one.</summary>
    public Trovala.Machine.Balls.BingoBall? Display { get; init; }

    /// <summary>The panels' sprites in the family's look.</summary>
    public SpriteAtlas Atlas => PanelSprites.For(Style);

    /// <summary>The family's theme (backdrop, covers, character, holder).</summary>
    public SpriteAtlas Theme => FamilyTheme.For(Style);

    /// <summary>The toolkit's common sprites.</summary>
    public SpriteAtlas Common => Canvas.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);

    /// <summary>The component a piece placed earlier was built as, or none.</summary>
    public T? Placed<T>(MachinePiece piece) where T : Component => _placed.GetValueOrDefault(piece) as T;

    internal void Add(MachinePiece piece, Component component) => _placed[piece] = component;
}
