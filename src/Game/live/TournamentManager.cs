namespace Trovala.Live;

public sealed class TournamentManager
{
}
