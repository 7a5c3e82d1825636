namespace Trovala.GameServer;

/// <summary>
/// Which protocol a machine family speaks: Dedize and VazadIzudi have their own, RariDede3 the older protocol
/// (made with its ball count and game id), every other family the default one.
/// </summary>
public static class BingoProtocolFactory
{
    public const string Dedize = "Dedize";
    public const string VazadIzudi = "VazadIzudi";
    public const string RariDede3 = "RariDede3";

    public static BingoProtocolBase Create(string? family, int balls, int gameId) => family switch
    {
        Dedize => new DedizeServer(),
        VazadIzudi => new VazadIzudiServer(),
        RariDede3 => new BingoProtocolV1(balls, gameId),
        _ => new BingoProtocolV2(),
    };
}
