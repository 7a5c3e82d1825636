using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Machine.Balls;
using Trovala.Rules;

namespace Trovala.Machine.Panels;

/// <summary>
/// Where every machine screen puts its shared pieces on the 1280 x 720 design, so that none covers another or the
/// machine form's top strip. The top strip keeps the return, bank and settings buttons at its left (up to x 316);
/// the jackpot takes the free middle and the balances its right end. Between the cards and the bottom bar lies a
/// band of two rows: the extra-ball rail above the win label and the pattern panels, then at the right the drawn
/// ball, the ball count and the family's character.
/// </summary>
public sealed record MachineLayout(RectF Jackpot, RectF Coins, RectF Dinero, RectF WinLabel, RectF Paytables, RectF Counter,
    RectF Character, RectF Feature, float LightsTop)
{
    /// <summary>The cards' centre: they fill the screen from just below the draw's rail to the band (y 152 to 492).</summary>
    public static readonly Vector2 CardsCentre = new(640, 322);

    /// <summary>The drawn-ball display's centre, right of the longest extra-ball rail, over the band's two rows.</summary>
    public static readonly Vector2 DisplayCentre = new(990, 546);

    /// <summary>The pattern panels of the band's lower row: each this big, this far apart.</summary>
    public static readonly Vector2 PanelSize = new(96, 44);

    public const float PanelGap = 6;

    /// <summary>The family's character (or its own piece in that place) at the band's right end.</summary>
    public static readonly RectF CharacterSlot = new(1140, 496, 134, 100);

    /// <summary>The top of the bottom bar (the scene's user bar).</summary>
    public const float BarTop = 720 - Bar.UserBarBuilder.BarHeight;

    private const float RowTop = 548;
    private const float RowHeight = 48;

    /// <summary>The layout of a machine with these rules: the extra-ball rail's length sets where the feature slot begins.</summary>
    public static MachineLayout For(MachineRules rules) => For(BallsLayout.Fitting(rules.MaxExtraBalls), rules.MaxExtraBalls);

    public static MachineLayout For(BallsLayout balls, int extraBalls)
    {
        var rail = ExtraRail(balls, extraBalls);
        var displayLeft = DisplayCentre.X - BallTemplates.DisplaySize.X / 2;
        var featureLeft = rail.Right + 10;
        return new MachineLayout(
            Jackpot: new RectF(330, 12, 440, 66),
            Coins: new RectF(790, 20, 230, 48),
            Dinero: new RectF(1062, 20, 190, 48),
            WinLabel: new RectF(20, RowTop, 300, RowHeight),
            Paytables: new RectF(330, RowTop + 2, displayLeft - 10 - 330, PanelSize.Y),
            Counter: new RectF(1050, 500, 84, 92),
            Character: CharacterSlot,
            Feature: new RectF(featureLeft, rail.Top, Math.Max(0, displayLeft - 10 - featureLeft), rail.Height),
            LightsTop: BarTop - 9);
    }

    /// <summary>The extra-ball rail as the ball builder lays it: its track, and the ball entering at its right end.</summary>
    public static RectF ExtraRail(BallsLayout balls, int extraBalls)
    {
        var pitch = balls.ExtraRailLength / Math.Max(1, extraBalls);
        var height = BallTemplates.BallSize.Y + 8;
        var left = balls.ExtraRailLeft.X - pitch / 2 - 4;
        var right = balls.ExtraRailLeft.X + balls.ExtraRailLength + BallTemplates.BallSize.X / 2;
        return new RectF(left, balls.ExtraRailLeft.Y - height / 2, right - left, height);
    }

    /// <summary>The top-left corner of pattern panel <paramref name="index"/>.</summary>
    public Vector2 PanelAt(int index) => new(Paytables.X + index * (PanelSize.X + PanelGap), Paytables.Y);

    /// <summary>How many pattern panels the band's row holds.</summary>
    public int PanelRoom => (int)((Paytables.Width + PanelGap) / (PanelSize.X + PanelGap));
}
