namespace Trovala.Lobby.Forms.Bars;

/// <summary>The tournament notice tip a user bar hosts (item 1013): it shows the notice of one tournament pool.</summary>
public interface ITournamentNoticeTip
{
    void ShowNoticeTournamentTips(int poolId);
}
