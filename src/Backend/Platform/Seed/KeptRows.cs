namespace Trovala.Backend.Platform.Seed;

/// <summary>
/// How many analytics events and support tickets the stand-in keeps, per player and in all; past either bound the
/// oldest go. Events sent before sign-in share one bucket of <see cref="EventsPerPlayer"/>. Both paths take texts
/// from anyone who can sign in as a guest, so without a bound a client could fill the disk through them.
/// </summary>
public sealed record KeptRows(int EventsPerPlayer, int EventsTotal, int TicketsPerPlayer, int TicketsTotal)
{
    public static KeptRows Default { get; } = new(1000, 10_000, 20, 500);
}
