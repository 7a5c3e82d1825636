/*
 * Reads one entry of the unlock table into a read-only record, replacing absent values with
 * defaults so that callers need no null checks. FunctionsLockData indexes the records by level and
 * by function; the lock check, the mask and the unlock pop-up read from them.
 */
using Trovala.Platform.KeyValue;
using Trovala.Shell;

namespace Trovala.Live.Unlock;

/// <summary>One function of the unlock table: the level it opens at and the texts and pictures that show it.</summary>
public sealed class FunctionLockData
{
    public FunctionLockData(IQarnObject source)
    {
        FunctionType = Int(source, "function_type");
        // A number outside the enum becomes None, so such records share one key in the lookup by
        // function, where only the first is kept.
        EFunction = Enum.IsDefined(typeof(EnumFunction), FunctionType) ? (EnumFunction)FunctionType : EnumFunction.None;
        FunctionNameKey = source.GetUtfString("function_name_key") ?? "";
        // The lock check compares the player's level with this value, while the level-up pop-up
        // finds the record by its table key. A missing value gives 0, which leaves the function
        // open from level 0.
        LevelUnlock = Int(source, "level_unlock");
        LockDescKey = source.GetUtfString("lock_desc_key") ?? "";
        LockBg = source.GetUtfString("lock_bg") ?? "";
        LockRoleIcon = source.GetUtfString("lock_role_icon") ?? "";
        LockTextBg = source.GetUtfString("lock_text_bg") ?? "";
        UnlockDescKey = source.GetUtfString("unlock_desc_key") ?? "";
        UnlockPopIcon = source.GetUtfString("unlock_pop_icon") ?? "";
        UnlockPopBg = source.GetUtfString("unlock_pop_bg") ?? "";
        IsJump = source.ContainsKey("is_jump") && !source.IsNull("is_jump") && source.GetBool("is_jump");
        UnlockProgressFunctionIcon = source.GetUtfString("unlock_progress_function_icon") ?? "";
    }

    public int FunctionType { get; }
    public EnumFunction EFunction { get; }
    public string FunctionNameKey { get; }
    public int LevelUnlock { get; }
    public string LockDescKey { get; }
    public string LockBg { get; }
    public string LockRoleIcon { get; }
    public string LockTextBg { get; }
    public string UnlockDescKey { get; }
    public string UnlockPopIcon { get; }
    public string UnlockPopBg { get; }
    public bool IsJump { get; }
    public string UnlockProgressFunctionIcon { get; }

    private static int Int(IQarnObject source, string key) =>
        source.ContainsKey(key) && !source.IsNull(key) ? source.GetInt(key) : 0;
}
