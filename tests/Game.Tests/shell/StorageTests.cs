/*
 * Checks Storage, a process-wide singleton that reads and writes settings through a bound
 * preference store. The constructor resets the singleton and binds it to a fresh World's Prefs,
 * and Dispose resets it again so that no binding outlives the test's folder. The shared collection
 * keeps these tests from running in parallel with others that touch process singletons.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Shell;

namespace Trovala.Tests.Shell;

[Collection(ProcessSingletons.Name)]
public sealed class StorageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly World _world;

    public StorageTests()
    {
        _world = new World(_folder.Path);
        Storage.ResetInstance();
        Storage.Bind(_world.Prefs);
    }

    public void Dispose()
    {
        Storage.ResetInstance();
        _folder.Dispose();
    }

    /// <summary>
    /// Fetched on every use, so a test reaches the current instance even after a reset.
    /// </summary>
    private static Storage S => Storage.GetInstance();

    [Fact]
    public void An_empty_store_answers_the_defaults()
    {
        Assert.Equal(0, S.CurrentBetIndex);
        Assert.True(S.GetVar(LocalKeys.IsMegaBallInstruction, LocalKeys.IsMegaBallInstructionDefault));
        Assert.False(S.GetVar("flag", false));
        Assert.Equal(7, S.GetVar(LocalKeys.BingoMachineBetStep(105), 7));
        Assert.Equal("No ID found", S.GetVar(LocalKeys.LastPurchaseTransactionId, LocalKeys.LastPurchaseTransactionIdDefault));
    }

    /// <summary>
    /// The default counts only when the key is absent. Once an integer is stored, 1 reads as true
    /// and 0, 2 and -1 read as false, even with a default of true.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void A_flag_is_true_exactly_when_the_stored_integer_is_one(int stored, bool defaultValue, bool expected)
    {
        S.SetVar("flag", stored);
        Assert.Equal(expected, S.GetVar("flag", defaultValue));
    }

    [Fact]
    public void Flags_are_stored_as_one_and_zero_in_the_engine_store()
    {
        S.SetVar(LocalKeys.IsMegaBallInstruction, false);
        Assert.False(S.GetVar(LocalKeys.IsMegaBallInstruction, true));
        // The fallback of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, _world.Prefs.GetInt(LocalKeys.IsMegaBallInstruction, -1));
        S.SetVar(LocalKeys.IsMegaBallInstruction, true);
        Assert.Equal(1, _world.Prefs.GetInt(LocalKeys.IsMegaBallInstruction, -1));
    }

    [Fact]
    public void Values_survive_a_new_store_over_the_same_folder()
    {
        S.CurrentBetIndex = 3;
        S.SetVar(LocalKeys.LastPurchaseTransactionId, "GPA.1234");
        S.SetVar(LocalKeys.BingoMachineBetStep(42), 5);
        Assert.True(_world.Prefs.Save());

        // A second store over the same file sees only what Save wrote. The literal keys pin the
        // stored names, for example the machine number 42 appended to the bet step key.
        var again = new PreferenceStore(_world.Prefs.FilePath);
        Assert.Equal(3, again.GetInt("CurrentBetIndex"));
        Assert.Equal("GPA.1234", again.GetString("last_purchase_transactionID"));
        Assert.Equal(5, again.GetInt("BingoMachineBetStep42"));
    }

    [Fact]
    public void An_unbound_storage_says_so()
    {
        // Drops the binding made in the constructor, so the next instance has no store to read
        // from.
        Storage.ResetInstance();
        var e = Assert.Throws<InvalidOperationException>(() => Storage.GetInstance().CurrentBetIndex);
        Assert.Equal("Storage is not bound to a preference store.", e.Message);
    }
}
