using System.Globalization;

namespace Trovala.Shell;

/// <summary>
/// Every value the game keeps on the device between runs, with its store and default. The framework's settings
/// store is emptied on logout and account deletion; the engine's preference store never is.
/// </summary>
public static class LocalKeys
{
    // ---- framework settings store ----------------------------------------------------------------------------

    /// <summary>Login token (string); default: the current login record's token.</summary>
    public const string UserToken = "UserToken";

    /// <summary>Login token expiry (string); default: the current login record's expiry.</summary>
    public const string ExpiredTime = "ExpiredTime";

    /// <summary>Music group muted (bool, default false).</summary>
    public const string MusicMuted = Constant.Setting.MusicMuted;

    /// <summary>Music group volume (float, default 1.0).</summary>
    public const string MusicVolume = Constant.Setting.MusicVolume;

    /// <summary>Interface-sound group muted (bool, default false).</summary>
    public const string UISoundMuted = Constant.Setting.UISoundMuted;

    /// <summary>Interface-sound group volume (float, default 1.0).</summary>
    public const string UISoundVolume = Constant.Setting.UISoundVolume;

    public const bool SoundGroupMutedDefault = false;
    public const float SoundGroupVolumeDefault = 1.0f;

    // ---- engine preference store -----------------------------------------------------------------------------

    /// <summary>The sound manager's music volume (float, no default); the same key text as the group setting.</summary>
    public const string SoundManagerMusicVolume = "Setting.MusicVolume";

    /// <summary>The sound manager's effect volume (float, no default).</summary>
    public const string SoundManagerEffectVolume = "Setting.UISoundVolume";

    /// <summary>The in-machine bet index (int, default 0), sent as "bet_index" with every spin.</summary>
    public const string CurrentBetIndex = "CurrentBetIndex";

    public const string BingoMachineBetStepPrefix = "BingoMachineBetStep";

    /// <summary>A machine's bet step (int, default 0).</summary>
    public static string BingoMachineBetStep(int gameId) =>
        BingoMachineBetStepPrefix + gameId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the mega-ball instruction is still to be shown (bool, default true).</summary>
    public const string IsMegaBallInstruction = "is_mega_ball_instruction";
    public const bool IsMegaBallInstructionDefault = true;

    /// <summary>The last store transaction (string), quoted in support tickets.</summary>
    public const string LastPurchaseTransactionId = "last_purchase_transactionID";
    public const string LastPurchaseTransactionIdDefault = "No ID found";

    /// <summary>
    /// A tournament reminder: the key is the text of the tournament's start date and time, the value the
    /// integer 1 while the reminder is on (the key is deleted when it is switched off; only presence counts).
    /// </summary>
    public static string TournamentReminder(string startDateTimeText) => startDateTimeText;

    public const int TournamentReminderOn = 1;
}
