/*
 * Runs the managers' initialisation once on entry, then moves to ProcedureEnterLobby on its first
 * update, so the step lasts a single update.
 */
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>Turns the fetched records into the managers' state (the tournament manager opens its connection here).</summary>
public sealed class ProcedureCheckPlayerResource : ProcedureBase
{
    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        InitData();
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // Needs no completion flag: InitData has already returned by now, and nothing here waits
        // for work a manager may have left running.
        ChangeState<ProcedureEnterLobby>(procedureOwner);
    }

    /// <summary>
    /// A component that is absent is skipped silently and the rest still initialise.
    /// </summary>
    public static void InitData()
    {
        GameEntry.User?.InitPlayerData();
        GameEntry.User?.InitPlayerProgressionsData();
        GameEntry.DailyMission?.Initialize();
        GameEntry.FunctionsLock?.Initialize();
        GameEntry.RewardBonus?.Initialize();
        GameEntry.TournamentManager?.Initialize();
    }
}
