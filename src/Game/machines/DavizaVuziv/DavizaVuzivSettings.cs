namespace Trovala.Machines.DavizaVuziv;

/// <summary>The DavizaVuziv scene's values: the bingo pattern, the animal's states and the near-win label's win colour.</summary>
public sealed record DavizaVuzivSettings(string BingoPaytableGroup, string WinColour)
{
    public static DavizaVuzivSettings Default { get; } = new(BingoPaytableGroup: "full_card", WinColour: "#6A1B9A");

    public (string State, float Seconds, bool Loop)[] AnimalStates =>
        [("idle", 2f, true), ("feature", DavizaVuzivAnimalController.FeatureSeconds, false), ("bingo", DavizaVuzivAnimalController.BingoSeconds, false),
         (Trovala.Machine.Decorations.RoleConteroller.JumpState, 1f, true)];
}
