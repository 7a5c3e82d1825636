namespace Trovala.Backend.Platform.Storage;

/// <summary>One player as stored.</summary>
public sealed record PlayerRow(
    int Id,
    string? GuestDevice,
    string? FacebookUid,
    string? GoogleUid,
    string Email,
    string FirstName,
    string LastName,
    string FullName,
    string Gender,
    string Language,
    string Country,
    string Currency,
    long Coins,
    long Dinero,
    long Xp,
    int Level,
    bool JoinedMachine);
