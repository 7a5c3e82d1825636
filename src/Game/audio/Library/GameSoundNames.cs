namespace Trovala.Audio.Library;

/// <summary>
/// Names of the lobby music and the interface sounds, as the "Music" and "UISound" tables give them, and of the
/// machine bar's own sounds (the machine sounds are named by <see cref="MachineSoundKeys"/>).
/// </summary>
public static class GameSoundNames
{
    public const string LobbyBgm = "lobby_bgm";
    public const string MenuBgm = "menu_bgm";
    public const string AboutBgm = "about_bgm";

    public const string UIClick = "ui_click";
    public const string UIOpen = "ui_open";
    public const string UIClose = "ui_close";
    public const string UIRefuse = "ui_refuse";
    public const string UICoinsReward = "ui_coins_reward";
    public const string UIChipsReward = "ui_chips_reward";
    public const string UILevelUp = "ui_level_up";
    public const string UIPurchase = "ui_purchase";
    public const string UIMachineSelect = "ui_machine_select";

    /// <summary>The machine bar's voice of each bet step, the lowest step first: a coin that rings higher step by step.</summary>
    public static readonly IReadOnlyList<string> BetSteps = [.. Enumerable.Range(1, 7).Select(i => "bet_step_" + i)];
}
