using Trovala.Machines.Riduzuda3;

namespace Trovala.Machines.ZadeVovaz;

/// <summary>
/// The ZadeVovaz ball manager: the Riduzuda3 one (release, queued win replay, free extra ball), the replay
/// playing each paytable's win sound on <see cref="Riduzuda3BallManager.m_PaytableWinPlayer"/>.
/// </summary>
public class ZadeVovazManager : Riduzuda3BallManager
{
}
