/*
 * Supplies the strings used as analytics event names and argument keys, and holds no state. Both
 * kinds sit in one flat list of string constants, so the compiler cannot tell an argument key
 * passed as an event name from a proper one. As constants, the values are copied into the calling
 * assembly when it is built, so a changed value reaches separately built callers only after they
 * are rebuilt.
 */
namespace Trovala.Shell;

/// <summary>
/// Analytics names: event names, argument keys and event-log field names. Each constant holds its own name so
/// that every caller spells a name the same way the event log and the attribution service receive it.
/// </summary>
public static class AENConst
{
    public const string launch = "launch";
    public const string sign_up = "sign_up";
    public const string sign_in = "sign_in";
    public const string enter_lobby = "enter_lobby";
    public const string back_lobby = "back_lobby";
    /// <summary>
    /// The three collect groups (daily bonus, hourly bonus, daily mission) follow one pattern,
    /// ending in click, complete or failure; only the last word separates an attempt from its
    /// outcome.
    /// </summary>
    public const string daily_bonus_collect_click = "daily_bonus_collect_click";
    public const string daily_bonus_collect_complete = "daily_bonus_collect_complete";
    public const string daily_bonus_collect_failure = "daily_bonus_collect_failure";
    public const string hourly_bonus_collect_click = "hourly_bonus_collect_click";
    public const string hourly_bonus_collect_complete = "hourly_bonus_collect_complete";
    public const string hourly_bonus_collect_failure = "hourly_bonus_collect_failure";
    public const string daily_mission_collect_click = "daily_mission_collect_click";
    public const string daily_mission_collect_complete = "daily_mission_collect_complete";
    public const string daily_mission_collect_failure = "daily_mission_collect_failure";
    public const string join_machine = "join_machine";
    public const string purchase_complete = "purchase_complete";
    public const string name = "name";
    public const string data = "data";
    public const string time_id = "time_id";
    public const string player_id = "player_id";
    public const string client_time = "client_time";
    public const string server_time = "server_time";
    public const string device_id = "device_id";
    /// <summary>
    /// A separate key from login_platform and link_platform below; swapping them compiles but files
    /// the value under another key.
    /// </summary>
    public const string platform = "platform";
    public const string on_application_focus = "on_application_focus";
    /// <summary>
    /// Written in camel case, like pauseStatus, unlike the names around it. AnalyticsHelperBase
    /// pairs keys by ordinal comparison, so "has_focus" would be a different key.
    /// </summary>
    public const string hasFocus = "hasFocus";
    public const string on_application_pause = "on_application_pause";
    public const string pauseStatus = "pauseStatus";
    public const string on_application_quit = "on_application_quit";
    public const string app_left = "app_left";
    public const string app_back = "app_back";
    public const string purchase_click = "purchase_click";
    public const string product_name = "product_name";
    public const string purchase_id = "purchase_id";
    public const string purchase_receipt_back = "purchase_receipt_back";
    public const string purchase_verify_start = "purchase_verify_start";
    public const string purchase_verify_back = "purchase_verify_back";
    public const string purchase_verify_complete = "purchase_verify_complete";
    public const string purchase_verify_failure = "purchase_verify_failure";
    public const string hot_assets_start = "hot_assets_start";
    public const string hot_assets_end = "hot_assets_end";
    public const string login_click = "login_click";
    public const string login_direct = "login_direct";
    public const string login_platform = "login_platform";
    public const string login_failure = "login_failure";
    public const string account_link_click = "account_link_click";
    public const string link_platform = "link_platform";
    public const string machine_click = "machine_click";
    public const string machine_load_start = "machine_load_start";
    public const string machine_load_end = "machine_load_end";
    public const string machine_load_failure = "machine_load_failure";
    public const string machine_enter = "machine_enter";
    public const string machine_spin_click = "machine_spin_click";
    public const string machine_spin_back = "machine_spin_back";
    /// <summary>
    /// Contains the text of back_lobby but is its own event, so a substring search for "back_lobby"
    /// finds both.
    /// </summary>
    public const string machine_back_lobby = "machine_back_lobby";
    public const string enter_bank = "enter_bank";
    /// <summary>
    /// The popup_ prefix covers events and argument keys alike, so it cannot be used to pick out
    /// events only.
    /// </summary>
    public const string popup_open = "popup_open";
    public const string popup_close = "popup_close";
    public const string popup_name = "popup_name";
    public const string popup_content_key = "popup_content_key";
    /// <summary>
    /// In a flat argument list an id needs its key before it: mission_id, 7 counts two items and
    /// pairs up, while 7 alone is an odd count that TryPairArguments rejects.
    /// </summary>
    public const string collect_id = "collect_id";
    public const string mission_id = "mission_id";
}
