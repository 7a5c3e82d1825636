/*
 * Checks the table that says at which player level a function opens, and the two places that show
 * it: the unlock pop-up and the lock mask. Load writes a hand-made table and a player into the
 * static Qarn.Data, then initializes the shared manager, so a test must call it before asking
 * anything. The pop-up and mask tests also need frames run on the hub, because forms and items
 * appear some frames after they are requested.
 */
using Trovala.Live.Unlock;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live;

/// <summary>The unlock table as the configuration gives it, the lock answers by level and the unlock pop-up.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class FunctionLockTests : IAsyncLifetime
{
    private readonly CultureScope _culture = new("pt-BR");
    private LiveHub _hub = null!;

    public async Task InitializeAsync() => _hub = await LiveHub.StartAsync(platform: false);

    public async Task DisposeAsync()
    {
        // The hub is torn down while pt-BR is still pinned. The static records are cleared
        // afterwards, or the next test in the process would start with this one's table and
        // player.
        await _hub.DisposeAsync();
        _culture.Dispose();
        Qarn.Data.ConfigData = null;
        Qarn.Data.MySelf = null;
    }

    /// <summary>
    /// The two description keys match the language entries that Load writes; a name other than the
    /// default matters only where a test reads it back.
    /// </summary>
    private static string Record(int function, int level, string name = "n") =>
        $$"""{"function_type": {{function}}, "function_name_key": "{{name}}", "level_unlock": {{level}}, "lock_desc_key": "lock_text", "unlock_desc_key": "unlock_text"}""";

    private static FunctionsLockManager Load(string unlockFunctions, int playerLevel = 1)
    {
        Qarn.Data.ConfigData = new ConfigData(LiveHub.Wrap(
            "{\"unlock_functions\": " + unlockFunctions + ", \"language\": {\"lock_text\": \"Abre no nível [level_unlock]\", \"unlock_text\": \"Nível [level_unlock]\", \"hourly\": \"Bônus por hora\"}}"));
        var manager = GameEntry.FunctionsLock!;
        manager.Initialize();
        LiveHub.SetPlayer(playerLevel);
        return manager;
    }

    [Theory]
    // keys out of order: the list and the last record go by level
    [InlineData("""{"10": R2_10, "5": R1_5}""", "5,10", 10, "1,2")]
    // "07" and "7" are one level: the first one read stays
    [InlineData("""{"07": R1_7, "7": R2_7}""", "7", 7, "1")]
    // a key that is no number counts as level 0
    [InlineData("""{"x": R3_6, "5": R1_5}""", "6,5", 5, "3,1")]
    public void The_table_is_ordered_by_level_and_keeps_the_first_record_of_a_level(string source, string levels, int last, string functions)
    {
        // Attribute arguments must be constants, so the cases carry placeholders such as R2_10
        // (function 2, level 10) that are expanded here by Record.
        var json = source.Replace("R2_10", Record(2, 10)).Replace("R1_5", Record(1, 5)).Replace("R1_7", Record(1, 7))
            .Replace("R2_7", Record(2, 7)).Replace("R3_6", Record(3, 6));
        var table = Load(json).FunctionsLockData!;
        var list = table.GetDataList()!;
        // The order comes from the keys, not from level_unlock. In the case with key "x" the
        // record for level 6 sorts as 0, so the levels read 6,5 and the last record is the one for
        // level 5.
        Assert.Equal(levels, string.Join(",", list.Select(r => r.LevelUnlock)));
        Assert.Equal(functions, string.Join(",", list.Select(r => r.FunctionType)));
        Assert.Equal(last, table.GetLastData()!.LevelUnlock);
        // A second call returns the same list instance, so a caller that changed it would change
        // it for the others.
        Assert.Same(list, table.GetDataList());
    }

    [Fact]
    public void A_second_record_of_a_function_keeps_the_first_one_for_lookups_and_building_does_not_fail()
    {
        var manager = Load($$"""{"5": {{Record(1, 5, "first")}}, "8": {{Record(1, 8, "second")}}, "9": {{Record(77, 9)}}}""");
        Assert.Equal("first", manager.GetData(EnumFunction.jackpot)!.FunctionNameKey);
        // The overload taking a number looks up by level, so the second jackpot record, hidden
        // from the lookup by function, is still found under 8.
        Assert.Equal("second", manager.GetData(8)!.FunctionNameKey);
        // A function number outside the known ones is kept, as None.
        Assert.Equal(EnumFunction.None, manager.GetData(9)!.EFunction);
    }

    [Theory]
    [InlineData(EnumFunction.jackpot, 4, true)]
    [InlineData(EnumFunction.jackpot, 5, false)]
    [InlineData(EnumFunction.hourly_bonus, 9, true)]
    [InlineData(EnumFunction.hourly_bonus, 10, false)]
    [InlineData(EnumFunction.tournament, 1, true)]     // no record: locked at every level
    [InlineData(EnumFunction.tournament, 99, true)]
    public void A_function_is_locked_below_its_level_and_always_without_a_record(EnumFunction function, int level, bool locked)
    {
        // Function 1 is jackpot and 2 is hourly_bonus. The bound is inclusive: jackpot is locked
        // at 4 and open at 5. Tournament has no record here.
        var manager = Load($$"""{"5": {{Record(1, 5)}}, "10": {{Record(2, 10, "hourly")}}}""", level);
        Assert.Equal(locked, manager.GetIsLock(function));
    }

    [Fact]
    public void Without_a_table_everything_is_locked_and_nothing_is_found()
    {
        var manager = Load("{}", 50);
        Assert.True(manager.GetIsLock(EnumFunction.jackpot));
        Assert.Null(manager.GetLastData());
        Assert.Null(manager.FunctionsLockData!.GetDataList());
        Assert.Null(manager.GetData(EnumFunction.jackpot));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Reaching_the_level_of_a_record_opens_the_unlock_pop_up_with_it(int level, bool opens)
    {
        // Only an exact match opens the form: level 10 has a record, while 11 has none although it
        // lies past both.
        Load($$"""{"5": {{Record(1, 5)}}, "10": {{Record(2, 10, "hourly")}}}""", level);
        GameEntry.Event!.Fire(this, new OnLevelUpEventArgs());
        _hub.RunFrames(3);

        Assert.Equal(opens, _hub.IsOpen(EnumUIForm.FunctionsUnlockForm));
        if (!opens) return;
        var form = _hub.Form<FunctionsUnlockForm>(EnumUIForm.FunctionsUnlockForm)!;
        Assert.Equal(EnumFunction.hourly_bonus, form.LockData!.EFunction);
        Assert.Equal("Bônus por hora", form.m_DescText!.Text);
        // The click waits until the form has faded in fully.
        _hub.RunUntil(() => form.CanvasGroup!.Alpha >= 1f);
        _hub.Click(form.m_CloseButton!);
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.FunctionsUnlockForm));
    }

    [Fact]
    public void The_lock_mask_shows_the_level_inside_the_coloured_tag()
    {
        // Load leaves the player at level 1, below the 12 of the record, so the mask has a lock to
        // describe.
        Load($$"""{"12": {{Record(1, 12)}}}""");
        var shown = (ItemFunctionsLockMask?)null;
        var loader = Trovala.Shell.Items.ItemLoader.Create(this);
        loader.ShowItem<ItemFunctionsLockMask>(Trovala.Shell.Items.EnumItem.FunctionsLockMaskItem, item => shown = (ItemFunctionsLockMask)item.Logic!);
        // The item arrives through the callback in a later frame, so the text can only be set
        // after this wait.
        _hub.RunUntil(() => shown is not null);
        shown!.SetFunctionsData(EnumFunction.jackpot);
        Assert.Equal("Abre no nível <color=#fef127ff><size=72>12</size></color>", shown.m_DescText!.Text);
    }
}
