namespace Trovala.Audio;

/// <summary>
/// Names of the lobby music and the interface sounds, as the "Music" and "UISound" tables give them (the
/// machine sounds are named by <see cref="MachineSoundKeys"/>).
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
}
