using Trovala.Engine.Core;
using Trovala.Machine.Panels;

namespace Trovala.Machines.Kit;

/// <summary>How a family has one shared piece: the kit's, its own, or none.</summary>
public enum PieceKind
{
    Kit,
    Own,
    LeftOut,
}

/// <summary>
/// A family's decision on one shared piece, with its reason: its own version (the component it is built as, and
/// the builder the kit calls in the kit's place, or none when the family's scene builds it with another piece),
/// or the piece left out.
/// </summary>
public sealed record PieceChoice(PieceKind Kind, Type? Component, Func<PieceContext, Component>? Build, string Why)
{
    public static readonly PieceChoice Kit = new(PieceKind.Kit, null, null, "");

    /// <summary>The family's own version, found in the scene as <typeparamref name="T"/>, built by <paramref name="build"/> in the kit's slot.</summary>
    public static PieceChoice Own<T>(Func<PieceContext, Component> build, string why) where T : Component => new(PieceKind.Own, typeof(T), build, why);

    /// <summary>The family's own version, which its scene builds along with another piece.</summary>
    public static PieceChoice OwnWithin<T>(string why) where T : Component => new(PieceKind.Own, typeof(T), null, why);

    public static PieceChoice LeftOut(string why) => new(PieceKind.LeftOut, null, null, why);
}

/// <summary>One family's decisions on the shared pieces; a piece it does not name is the kit's.</summary>
public sealed record PieceChoices(string Family, IReadOnlyDictionary<MachinePiece, PieceChoice> Choices)
{
    public PieceChoices(string family) : this(family, new Dictionary<MachinePiece, PieceChoice>()) { }

    public PieceChoice Of(MachinePiece piece) => Choices.GetValueOrDefault(piece) ?? PieceChoice.Kit;

    /// <summary>The component a placed piece is found by in the scene, or none for a piece left out.</summary>
    public Type? Expected(MachinePiece piece) => Of(piece) switch
    {
        { Kind: PieceKind.LeftOut } => null,
        { Kind: PieceKind.Own, Component: { } own } => own,
        _ => KitComponent(piece),
    };

    /// <summary>The component the kit builds each piece as.</summary>
    public static Type KitComponent(MachinePiece piece) => piece switch
    {
        MachinePiece.WinLabel => typeof(Trovala.Machine.Panels.UIGameWinLabel),
        MachinePiece.PatternPanels => typeof(BottomUpGridPanel),
        MachinePiece.BallCounter => typeof(BallCounter),
        MachinePiece.BetStepBar => typeof(Trovala.Machine.BetBar.BetStepProgressBarView),
        MachinePiece.TitleBalances => typeof(TitleUserBar),
        MachinePiece.Jackpot => typeof(Trovala.Machine.Jackpot.UIJackpot),
        MachinePiece.JackpotMask => typeof(Trovala.Machine.Jackpot.JackpotUnlockMask),
        MachinePiece.JackpotWon => typeof(Trovala.Machine.Jackpot.TrovalaJackpotAnimation),
        MachinePiece.Lights => typeof(Trovala.Machine.Decorations.LightBallsController),
        MachinePiece.ScreenEffects => typeof(Trovala.Machine.Effects.ScreenEffect),
        MachinePiece.MegaBall => typeof(Trovala.Machine.Bar.MegaBallPlaceHolder),
        MachinePiece.Music => typeof(Trovala.Audio.Music.GameBgmManager),
        _ => throw new ArgumentOutOfRangeException(nameof(piece)),
    };
}
