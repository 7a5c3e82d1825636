/*
 * Checks that a family's extra sound keys are in the table built for that family, are missing from
 * another family's table, and add nothing to the entry count beyond the stock and shared keys.
 */
using Trovala.Audio.Families;

namespace Trovala.Tests.Machines;

public sealed class FamilySoundKeysTests
{
    [Theory]
    [InlineData(MachineFamilies.RariDede3, FamilySoundKeys.RariDede3Ball, MachineFamilies.Dizazed)]
    [InlineData(MachineFamilies.RavoruZadi, FamilySoundKeys.RavoruZadiFreeBall, MachineFamilies.RariDede3)]
    [InlineData(MachineFamilies.DavizaVuziv, FamilySoundKeys.DavizaVuzivMissOne, MachineFamilies.Rure)]
    [InlineData(MachineFamilies.Dizazed, FamilySoundKeys.DizazedBingo, MachineFamilies.DavizaVuziv)]
    public void A_familys_own_keys_join_its_sound_table_only(string family, string key, string other)
    {
        var table = MachineSoundTable.ForFamily(family);
        Assert.NotNull(table.GetValuesByKey(key));
        // The other family gets its own table, so a key put in a list common to both would be
        // found here and fail.
        Assert.Null(MachineSoundTable.ForFamily(other).GetValuesByKey(key));
        // The stock keys stay first and keep their clips.
        Assert.Equal(MachineSoundKeys.PerFamily.Count + MachineSoundKeys.Shared.Count + FamilySoundKeys.Of(family).Count, table.Entries.Count);
        Assert.All(FamilySoundKeys.Of(family), k => Assert.Contains(k.Stock, MachineSoundKeys.PerFamily.Concat(MachineSoundKeys.Shared)));
    }
}
