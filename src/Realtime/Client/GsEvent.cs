namespace Trovala.Realtime.Client;

/// <summary>One notification of a <see cref="GsClient"/>, delivered by <see cref="GsClient.ProcessEvents"/>.
/// Which members are set depends on <see cref="Kind"/>.</summary>
public sealed class GsEvent
{
    public GsEvent(GsEventKind kind) => Kind = kind;

    public GsEventKind Kind { get; }

    /// <summary>Set for <see cref="GsEventKind.Connection"/> (the outcome) and <see cref="GsEventKind.Login"/> (true).</summary>
    public bool? Success { get; init; }

    /// <summary>Why a connection was lost.</summary>
    public string? Reason { get; init; }

    /// <summary>Why a connection, zone login or room join failed.</summary>
    public string? ErrorMessage { get; init; }

    public string? Zone { get; init; }

    public GsUser? User { get; init; }

    public GsRoom? Room { get; init; }

    /// <summary>The room asked for in a refused join.</summary>
    public string? RoomName { get; init; }

    public string? Command { get; init; }

    public GsObject? Params { get; init; }

    public IReadOnlyList<string> ChangedVariables { get; init; } = [];

    public override string ToString() => Command is null ? Kind.ToString() : $"{Kind} \"{Command}\"";
}
