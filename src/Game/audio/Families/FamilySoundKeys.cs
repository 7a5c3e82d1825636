/*
 * Pairs the sound keys of a family's own scenes with the stock clips that play for them.
 * MachineSoundTable.ForFamily gets a family's pairs through Of, which reads them from the family
 * descriptor, and adds one entry for each pair. A stock key listed in MachineSoundKeys.PerFamily
 * is turned into the family's own clip name, while another is used as the clip name unchanged. The
 * table returns the first entry of a key and the stock keys go in first, so a key here that equals
 * a stock key would not be reached.
 */
using Trovala.Audio.Library;
namespace Trovala.Audio.Families;

/// <summary>
/// The sound keys a family's own scene names (its balls, near-win labels, celebrations and jackpot show), each
/// played with one of the stock clips. They join that family's sound table after the stock keys.
/// </summary>
public static class FamilySoundKeys
{
    /// <summary>
    /// A key is found only in a table whose family lists it; in another table GetSoundByKey returns
    /// null.
    /// </summary>
    public const string RariDede3Ball = "raridede3_ball";
    public const string RariDede3ExtraBall = "raridede3_extra_ball";
    public const string RariDede3MissOne = "raridede3_miss_one";
    public const string RariDede3Bingo = "raridede3_bingo";
    public const string RariDede3JackpotShow = "raridede3_jackpot_show";
    public const string RavoruZadiBall = "ravoruzadi_ball";
    public const string RavoruZadiExtraBall = "ravoruzadi_extra_ball";
    public const string RavoruZadiFreeBall = "ravoruzadi_free_ball";
    public const string DavizaVuzivMissOne = "davizavuziv_miss_one";
    public const string DavizaVuzivBingo = "davizavuziv_bingo";
    public const string DizazedBall = "dizazed_ball";
    public const string DizazedExtraBall = "dizazed_extra_ball";
    public const string DizazedMissOne = "dizazed_miss_one";
    public const string DizazedBingo = "dizazed_bingo";
    public const string RureChoosePlate = "choose_plate";
    public const string RureChooseBox = "choose_box";
    public const string RureBrushKetchup = "brush_ketchup";
    public const string RureBrushCheese = "brush_cheese";
    public const string RureBrushVegetables = "brush_vegetables";
    /// <summary>
    /// BonusBgm is a per-family key, so in a Rure table this pair leads to the clip Rure_bonus_bgm.
    /// ForFamily sets m_Loop to false for such pairs, whatever the stock key has.
    /// </summary>
    public const string RureMiniGameBgm = "pizza_bgm";
    public const string RureWheelSpin = "wheel_sound";
    public const string RureWheelWin = "wheel_win";

    // The wheel and the plate-and-pizza game, the same in both dresses.
    public static readonly (string Key, string Stock)[] RureKeys =
    [
        (RureChoosePlate, MachineSoundKeys.ButtonClick), (RureChooseBox, MachineSoundKeys.ButtonClick),
        (RureBrushKetchup, MachineSoundKeys.CardDaub), (RureBrushCheese, MachineSoundKeys.CardDaub),
        (RureBrushVegetables, MachineSoundKeys.CardDaub), (RureMiniGameBgm, MachineSoundKeys.BonusBgm),
        (RureWheelSpin, MachineSoundKeys.Spin), (RureWheelWin, MachineSoundKeys.Win),
    ];
    public const string VazadIzudiMachineMusic = "vazadizudi_machine_music";
    public const string VazadIzudiMagicMusic = "vazadizudi_magic_music";
    public const string VazadIzudiBonusMusic = "vazadizudi_bonus_music";
    public const string VazadIzudiMagicBall = "vazadizudi_magic_ball";
    public const string VazadIzudiPick = "vazadizudi_pick";

    /// <summary>The VazadIzudi one-missing voice series, step 1 first.</summary>
    public static readonly string[] VazadIzudiMissOne = ["vazadizudi_miss_one_1", "vazadizudi_miss_one_2", "vazadizudi_miss_one_3"];

    /// <summary>
    /// The stock keys here are all in MachineSoundKeys.Shared, so raridede3_ball and ball_drop give
    /// the same cached clip.
    /// </summary>
    public static readonly (string Key, string Stock)[] RariDede3Keys =
    [
        (RariDede3Ball, MachineSoundKeys.BallDrop), (RariDede3ExtraBall, MachineSoundKeys.ExtraBall),
        (RariDede3MissOne, MachineSoundKeys.NearWin), (RariDede3Bingo, MachineSoundKeys.VoBingo),
        (RariDede3JackpotShow, MachineSoundKeys.Jackpot),
    ];

    public static readonly (string Key, string Stock)[] RavoruZadiKeys =
    [
        (RavoruZadiBall, MachineSoundKeys.BallDrop), (RavoruZadiExtraBall, MachineSoundKeys.ExtraBall),
        (RavoruZadiFreeBall, MachineSoundKeys.Coin),
    ];

    public static readonly (string Key, string Stock)[] DavizaVuzivKeys =
        [(DavizaVuzivMissOne, MachineSoundKeys.NearWin), (DavizaVuzivBingo, MachineSoundKeys.VoBingo)];

    /// <summary>
    /// StingBingo is per family, so dizazed_bingo plays the fanfare Dizazed_sting_bingo, where the
    /// RariDede3 and DavizaVuziv bingo keys play the shared announcer line.
    /// </summary>
    public static readonly (string Key, string Stock)[] DizazedKeys =
    [
        (DizazedBall, MachineSoundKeys.BallDrop), (DizazedExtraBall, MachineSoundKeys.ExtraBall),
        (DizazedMissOne, MachineSoundKeys.NearWin), (DizazedBingo, MachineSoundKeys.StingBingo),
    ];

    /// <summary>
    /// Must stay below VazadIzudiMissOne: static fields are initialized in textual order, and this
    /// list indexes that array, which would otherwise still be null. VazadIzudiMagicBgm is a full
    /// clip name outside PerFamily, so it gets no family prefix, while Bgm becomes VazadIzudi_bgm.
    /// A fourth miss-one step would need its own pair here.
    /// </summary>
    public static readonly (string Key, string Stock)[] VazadIzudiKeys =
    [
        (VazadIzudiMachineMusic, MachineSoundKeys.Bgm), (VazadIzudiMagicMusic, GameSoundLibrary.VazadIzudiMagicBgm),
        (VazadIzudiBonusMusic, MachineSoundKeys.BonusBgm), (VazadIzudiMagicBall, MachineSoundKeys.VoBonus),
        (VazadIzudiPick, MachineSoundKeys.ButtonClick), (VazadIzudiMissOne[0], MachineSoundKeys.NearWin),
        (VazadIzudiMissOne[1], MachineSoundKeys.VoGoodLuck), (VazadIzudiMissOne[2], MachineSoundKeys.VoExtraBall),
    ];

    /// <summary>A family's own keys and the stock key whose clip each plays, as its descriptor lists them.</summary>
    public static IReadOnlyList<(string Key, string Stock)> Of(string family) => Machines.FamilyDescriptors.Of(family).Sounds;
}
