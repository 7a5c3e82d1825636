namespace Trovala.Live.Missions;

/// <summary>The mission kinds the platform may send; a number it does not name is stored as <see cref="None"/>.</summary>
public enum EnumMissionType
{
    None = 0,
    mission_win_coins = 1,
    mission_win_coins_pattern = 2,
    mission_spent_coins = 3,
    mission_spin_times = 4,
    mission_win_times = 5,
    mission_win_times_pattern = 6,
    mission_win_times_mega_ball = 7,
    mission_win_times_extra_ball = 8,
    mission_buy_mega_ball = 9,
    mission_buy_extra_ball = 10,
    mission_win_coins_mega_ball = 11,
    mission_win_coins_extra_ball = 12,
}

/// <summary>Where a mission's "Jogar" button takes the player.</summary>
public enum EnumOpenRedirectType
{
    None = 0,
    open_machine = 1,
    open_url = 2,
}
