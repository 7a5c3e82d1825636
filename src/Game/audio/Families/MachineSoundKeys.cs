namespace Trovala.Audio.Families;

/// <summary>The keys of a machine family's sound table (<see cref="MachineSoundTable"/>).</summary>
public static class MachineSoundKeys
{
    public const string Bgm = "bgm";
    public const string BonusBgm = "bonus_bgm";
    public const string StingBingo = "sting_bingo";
    public const string BallDrop = "ball_drop";
    public const string BallCall = "ball_call";
    public const string CardDaub = "card_daub";
    public const string CardBuy = "card_buy";
    public const string Win = "win";
    public const string BigWin = "big_win";
    public const string Jackpot = "jackpot";
    public const string ExtraBall = "extra_ball";
    public const string Spin = "spin";
    public const string ButtonClick = "button_click";
    public const string Coin = "coin";
    public const string NearWin = "near_win";

    /// <summary>Played at every extra-ball offer of a round.</summary>
    public const string ExtraBallMode = "extra_ball_mode";

    /// <summary>Looped while a bought ball waits under the peek cover.</summary>
    public const string PeekMode = "peek_mode";

    /// <summary>Looped while the best extra-ball pattern, marked for anticipation, is one ball away.</summary>
    public const string Almost = "almost";
    public const string VoWelcome = "vo_welcome";
    public const string VoBingo = "vo_bingo";
    public const string VoGoodLuck = "vo_good_luck";
    public const string VoExtraBall = "vo_extra_ball";
    public const string VoBigWin = "vo_big_win";
    public const string VoJackpot = "vo_jackpot";
    public const string VoBonus = "vo_bonus";

    /// <summary>Keys whose sounds are meant to loop.</summary>
    public static IReadOnlyList<string> Looping { get; } = [Bgm, BonusBgm];

    /// <summary>Keys every family shares one clip for (the rest are the family's own).</summary>
    public static IReadOnlyList<string> Shared { get; } =
    [
        BallDrop, BallCall, CardDaub, CardBuy, Win, BigWin, Jackpot, ExtraBall, Spin, ButtonClick, Coin, NearWin,
        ExtraBallMode, PeekMode, Almost, VoWelcome, VoBingo, VoGoodLuck, VoExtraBall, VoBigWin, VoJackpot, VoBonus,
    ];

    /// <summary>Keys with one clip per family.</summary>
    public static IReadOnlyList<string> PerFamily { get; } = [Bgm, BonusBgm, StingBingo];
}
