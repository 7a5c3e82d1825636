using System.Collections.Concurrent;
using Trovala.Audio.Clips;
using Trovala.Engine.Audio;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Families;

namespace Trovala.Audio.Library;

/// <summary>
/// Every sound of the game, synthesized in code (we have no recordings) by name. A clip is made the first time it
/// is asked for and then kept for the life of the process, so start-up pays for nothing it does not play and a
/// clip is never made twice; <see cref="PrewarmAsync"/> makes clips ahead of need on a worker thread. Clips are
/// shared and must not be written to.
/// </summary>
public static class GameSoundLibrary
{
    private static readonly Dictionary<string, (GameSoundKind Kind, Func<AudioClip> Make)> s_Recipes = BuildRecipes();
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> s_Clips = new(StringComparer.Ordinal);

    /// <summary>Every sound name.</summary>
    public static IEnumerable<string> Names => s_Recipes.Keys;

    public static bool Contains(string name) => name is not null && s_Recipes.ContainsKey(name);

    public static GameSoundKind KindOf(string name) =>
        s_Recipes.TryGetValue(name, out var r) ? r.Kind : throw new KeyNotFoundException($"There is no game sound '{name}'.");

    /// <summary>The asset name the framework's resource component knows the sound by.</summary>
    public static string AssetNameOf(string name) => KindOf(name) switch
    {
        GameSoundKind.Music => AssetUtility.GetMusicAsset(name),
        GameSoundKind.UISound => AssetUtility.GetUISoundAsset(name),
        _ => AssetUtility.GetSoundAsset(name),
    };

    /// <summary>The sound's clip, made now if it has not been made yet (waiting for a prewarm already making it).</summary>
    public static AudioClip Get(string name)
    {
        if (!s_Recipes.TryGetValue(name, out var recipe)) throw new KeyNotFoundException($"There is no game sound '{name}'.");
        return s_Clips.GetOrAdd(name, _ => new Lazy<AudioClip>(recipe.Make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>The clip, or null for a name that is not a game sound.</summary>
    public static AudioClip? TryGet(string? name) => name is not null && s_Recipes.ContainsKey(name) ? Get(name) : null;

    public static bool IsMade(string name) => s_Clips.TryGetValue(name, out var lazy) && lazy.IsValueCreated;

    /// <summary>Makes the named clips on a worker thread; unknown names are skipped.</summary>
    public static Task PrewarmAsync(IEnumerable<string> names)
    {
        var list = names.Where(Contains).ToArray();
        return Task.Run(() =>
        {
            foreach (var n in list) Get(n);
        });
    }

    private static readonly string[] PitchNames = ["C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B"];

    /// <summary>The key a family's music is written in ("Eb major", "E minor").</summary>
    public static string MusicKeyOf(string family)
    {
        if (!FamilyMusic.IsFamily(family)) throw new ArgumentException($"'{family}' is not a machine family.", nameof(family));
        var style = FamilyMusic.MachineStyle(family);
        return PitchNames[style.RootMidi % 12] + (style.Minor ? " minor" : " major");
    }

    /// <summary>The name of a family's own clip for a per-family key ("Dedize_bgm").</summary>
    public static string FamilyClipName(string family, string key) => family + "_" + key;

    /// <summary>The VazadIzudi machine's music while the magic number is chosen.</summary>
    public const string VazadIzudiMagicBgm = "VazadIzudi_magic_bgm";

    private static Dictionary<string, (GameSoundKind, Func<AudioClip>)> BuildRecipes()
    {
        var r = new Dictionary<string, (GameSoundKind, Func<AudioClip>)>(StringComparer.Ordinal);
        void Music(string n, Func<AudioClip> make) => r.Add(n, (GameSoundKind.Music, make));
        void Ui(string n, Func<AudioClip> make) => r.Add(n, (GameSoundKind.UISound, make));
        void Effect(string n, Func<AudioClip> make) => r.Add(n, (GameSoundKind.Sound, make));

        Music(GameSoundNames.LobbyBgm, () => MusicComposer.Loop(GameSoundNames.LobbyBgm, FamilyMusic.Lobby, MusicComposer.LobbyLoopPeak));
        Music(GameSoundNames.MenuBgm, () => MusicComposer.Loop(GameSoundNames.MenuBgm, FamilyMusic.Menu, MusicComposer.LobbyLoopPeak));
        Music(GameSoundNames.AboutBgm, () => MusicComposer.Loop(GameSoundNames.AboutBgm, FamilyMusic.About, MusicComposer.LobbyLoopPeak));
        foreach (var family in MachineFamilies.All)
        {
            var bgm = FamilyClipName(family, MachineSoundKeys.Bgm);
            var bonus = FamilyClipName(family, MachineSoundKeys.BonusBgm);
            var sting = FamilyClipName(family, MachineSoundKeys.StingBingo);
            Music(bgm, () => MusicComposer.Loop(bgm, FamilyMusic.MachineStyle(family)));
            Music(bonus, () => MusicComposer.Loop(bonus, FamilyMusic.BonusStyle(family)));
            Music(sting, () => MusicComposer.Fanfare(sting, FamilyMusic.MachineStyle(family)));
        }
        Music(VazadIzudiMagicBgm, () => MusicComposer.Loop(VazadIzudiMagicBgm, FamilyMusic.VazadIzudiMagic));

        Ui(GameSoundNames.UIClick, EffectRecipes.Click);
        Ui(GameSoundNames.UIOpen, EffectRecipes.Open);
        Ui(GameSoundNames.UIClose, EffectRecipes.Close);
        Ui(GameSoundNames.UIRefuse, EffectRecipes.Refuse);
        Ui(GameSoundNames.UICoinsReward, EffectRecipes.CoinsReward);
        Ui(GameSoundNames.UIChipsReward, EffectRecipes.ChipsReward);
        Ui(GameSoundNames.UILevelUp, EffectRecipes.LevelUp);
        Ui(GameSoundNames.UIPurchase, EffectRecipes.Purchase);
        Ui(GameSoundNames.UIMachineSelect, EffectRecipes.MachineSelect);

        Effect(MachineSoundKeys.BallDrop, EffectRecipes.BallDrop);
        Effect(MachineSoundKeys.BallCall, EffectRecipes.BallCall);
        Effect(MachineSoundKeys.CardDaub, EffectRecipes.CardDaub);
        Effect(MachineSoundKeys.CardBuy, EffectRecipes.CardBuy);
        Effect(MachineSoundKeys.Win, EffectRecipes.Win);
        Effect(MachineSoundKeys.BigWin, EffectRecipes.BigWin);
        Effect(MachineSoundKeys.Jackpot, EffectRecipes.Jackpot);
        Effect(MachineSoundKeys.ExtraBall, EffectRecipes.ExtraBall);
        Effect(MachineSoundKeys.Spin, EffectRecipes.Spin);
        Effect(MachineSoundKeys.ButtonClick, EffectRecipes.ButtonClick);
        Effect(MachineSoundKeys.Coin, EffectRecipes.Coin);
        Effect(MachineSoundKeys.NearWin, EffectRecipes.NearWin);
        Effect(MachineSoundKeys.ExtraBallMode, EffectRecipes.ExtraBallMode);
        Effect(MachineSoundKeys.PeekMode, EffectRecipes.PeekMode);
        Effect(MachineSoundKeys.Almost, EffectRecipes.Almost);
        for (var i = 0; i < GameSoundNames.BetSteps.Count; i++)
        {
            var step = i;
            Effect(GameSoundNames.BetSteps[i], () => EffectRecipes.BetStep(step));
        }
        foreach (var (key, line) in VoiceLines.All) Effect(key, () => VoiceSynth.Speak(key, line));
        return r;
    }
}
