namespace Trovala.Lobby.Forms.Bars;

/// <summary>
/// Which widget class the bars show as the tournament notice tip (item 1013). The tournament room names its tip
/// when it registers its templates; until then a notice shows nothing.
/// </summary>
public static class TournamentNotice
{
    public static Type? TipLogic { get; set; }
}
