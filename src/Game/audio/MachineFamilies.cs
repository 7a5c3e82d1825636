/*
 * Holds the machine families' names as compile-time string constants, and gathers them in
 * declaration order in one list built when the class is initialised.
 */
namespace Trovala.Audio;

/// <summary>The machine families; each has its own music in its own key.</summary>
public static class MachineFamilies
{
    public const string Dedize = "Dedize";
    public const string Rure = "Rure";
    public const string VazEzev = "VazEzev";
    public const string DavizaVuziv = "DavizaVuziv";
    public const string RovazoZuvuz = "RovazoZuvuz";
    public const string Riduzuda3 = "Riduzuda3";
    public const string RariDede3 = "RariDede3";
    public const string Dizazed = "Dizazed";
    public const string RavoruZadi = "RavoruZadi";
    public const string ZadeVovaz = "ZadeVovaz";
    public const string VazadIzudi = "VazadIzudi";

    /// <summary>
    /// Filled by hand: a constant added above stays out of this list until it is also entered here.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Dedize, Rure, VazEzev, DavizaVuziv, RovazoZuvuz, Riduzuda3, RariDede3, Dizazed, RavoruZadi, ZadeVovaz, VazadIzudi,
    ];
}
