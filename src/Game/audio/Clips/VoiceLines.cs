/*
 * Lists the announcer's lines as syllable arrays, which GameSoundLibrary registers as effects and
 * hands to VoiceSynth.Speak when a clip is first asked for.
 */
using Trovala.Audio.Families;
namespace Trovala.Audio.Clips;

/// <summary>The announcer's lines: the vowels and pitch glides that stand in for each phrase.</summary>
internal static class VoiceLines
{
    /// <summary>
    /// Each syllable gives vowel, seconds, start and end hertz, then an onset (None if omitted). A
    /// key must differ from every other sound name, because BuildRecipes adds it with
    /// Dictionary.Add, which throws on a duplicate.
    /// </summary>
    public static IReadOnlyList<(string Key, Syllable[] Line)> All { get; } =
    [
        (MachineSoundKeys.VoWelcome, [new('e', 0.2, 190, 215), new('a', 0.18, 215, 200, Onset.Nasal), new('u', 0.32, 210, 160, Onset.Nasal)]),
        (MachineSoundKeys.VoBingo, [new('i', 0.2, 215, 250, Onset.Plosive), new('o', 0.45, 270, 175, Onset.Plosive)]),
        (MachineSoundKeys.VoGoodLuck, [new('u', 0.2, 190, 205, Onset.Plosive), new('a', 0.34, 220, 160, Onset.Plosive)]),
        (MachineSoundKeys.VoExtraBall, [new('e', 0.16, 200, 210), new('a', 0.16, 215, 205, Onset.Hiss), new('o', 0.36, 230, 165, Onset.Plosive)]),
        (MachineSoundKeys.VoBigWin, [new('i', 0.2, 205, 235, Onset.Plosive), new('i', 0.4, 255, 180, Onset.Nasal)]),
        (MachineSoundKeys.VoJackpot, [new('a', 0.22, 210, 245, Onset.Plosive), new('o', 0.42, 260, 165, Onset.Plosive)]),
        (MachineSoundKeys.VoBonus, [new('o', 0.22, 200, 225, Onset.Plosive), new('u', 0.32, 215, 170, Onset.Nasal)]),
    ];
}
