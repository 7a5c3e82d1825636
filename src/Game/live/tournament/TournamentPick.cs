namespace Trovala.Live.Tournament;

/// <summary>Which of a tournament's machines a press takes the player to: one of them, each as likely.</summary>
public static class TournamentPick
{
    /// <summary>The generator of the picks (tests seed their own).</summary>
    public static Random Random { get; set; } = Random.Shared;

    /// <summary>One of the ids uniformly, or none from an empty list.</summary>
    public static int? Machine(IReadOnlyList<int>? machineIds) =>
        machineIds is null || machineIds.Count == 0 ? null : machineIds[Random.Next(machineIds.Count)];
}
