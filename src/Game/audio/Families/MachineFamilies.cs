namespace Trovala.Audio.Families;

/// <summary>The machine families' names; each family's descriptor is in <see cref="Machines.FamilyDescriptors"/>.</summary>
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

    /// <summary>Every family, as the family descriptors list them.</summary>
    public static IReadOnlyList<string> All => Machines.FamilyDescriptors.Names;
}
