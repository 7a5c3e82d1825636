using System.Globalization;
using Trovala.Platform;
using Trovala.Shell;

namespace Trovala.Machine.Bar;

/// <summary>
/// The machine's bet steps (bet per card, in the platform's order), the key of the step last chosen on this
/// machine, the platform's default step and the bet tip's time. One per user bar.
/// </summary>
public sealed class BetStepManager
{
    public const string KeyPrefix = "BingoMachineBetStep";
    public const string StepKey = "bet_step";

    private readonly int _gameId;
    private List<int>? machineBetSteps;

    /// <summary>Replaces the platform as the source of a machine's steps (tests, demos without a platform).</summary>
    public static Func<int, IReadOnlyList<int>?>? StepsSource { get; set; }

    public BetStepManager() : this(BingoMachine.GetInstance()?.m_GameID
        ?? throw new InvalidOperationException("Bet steps need a running machine."))
    {
    }

    public BetStepManager(int gameId)
    {
        _gameId = gameId;
        MachineName = KeyPrefix + gameId.ToString(CultureInfo.InvariantCulture);
    }

    public string MachineName { get; }

    public List<int> MachineBetSteps => machineBetSteps ??= LoadSteps(_gameId);

    public int DefaultMachineBetStep => Qarn.Data.ConfigData?.GetDefaultBetIndex() ?? 0;

    public int BetTipsTime => Qarn.Data.ConfigData?.GetBetTipsTime() ?? 0;

    public int LocalMachineBetStep
    {
        get => Storage.GetInstance().GetVar(MachineName, 0);
        set => Storage.GetInstance().SetVar(MachineName, value);
    }

    /// <summary>The start step of a visit: the larger of the saved and the default step, capped at the last; -1 with no steps.</summary>
    public int InitMachineStep
    {
        get
        {
            var saved = LocalMachineBetStep;
            var start = Math.Max(saved, DefaultMachineBetStep);
            return Math.Min(start, MachineBetSteps.Count - 1);
        }
    }

    /// <summary>The steps of a machine, in order; empty when the platform has none.</summary>
    public static List<int> LoadSteps(int gameId)
    {
        var list = new List<int>();
        if (StepsSource is { } source)
        {
            if (source(gameId) is { } given) list.AddRange(given);
            return list;
        }
        var values = Qarn.Data.GetBetStepsByMachineId(gameId);
        if (values is null) return list;
        for (var i = 0; i < values.Size(); i++)
            if (values.GetQarnObject(i) is { } entry && entry.ContainsKey(StepKey)) list.Add(entry.GetInt(StepKey));
        return list;
    }
}
