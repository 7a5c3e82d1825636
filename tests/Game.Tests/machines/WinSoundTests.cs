using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Machine;
using Trovala.Machine.Panels;
using Trovala.Machines.Riduzuda3;
using Trovala.Machines.ZadeVovaz;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Audio.Families;

namespace Trovala.Tests.Machines;

/// <summary>
/// The families whose ball manager replays the round's wins one after another (Riduzuda3, and ZadeVovaz on the same
/// manager): a won pattern is heard once, however many pieces show it.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class WinSoundTests
{
    // Card k holds 25 k + 1 ... 25 k + 25; cell i of the first card is number i + 1.
    private static readonly int[] CardNumbers = [.. Enumerable.Range(1, 100)];

    [Theory]
    [InlineData(12)]
    [InlineData(33)]
    public void A_round_that_wins_a_row_starts_the_win_sound_once(int gameId)
    {
        using var w = new FamilyWorld();
        w.World.CreateObject("Sound Manager").AddComponent<SoundManager>();
        BingoMachine machine = gameId == 12 ? Riduzuda3Scene.Build(w.World, gameId) : ZadeVovazScene.Build(w.World, gameId);
        w.Frames(2);
        // The win label's count-up ticks with the same clip on a source of its own: a count, not the win's sound.
        var countUp = w.World.FindObjectOfType<UIGameWinLabel>()!.m_MusicSource!.Source;
        var started = new List<AudioClip>();
        w.World.Audio.Mixer.VoiceStarted += (clip, source) =>
        {
            if (!ReferenceEquals(source, countUp)) started.Add(clip);
        };
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = CardNumbers, ["cardQtd"] = "4" }));
        GameEntry.CurrentBet = 10;
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 10 }));

        // The first card's top row, then numbers of no row or corner of any card.
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([1, 2, 3, 4, 5, 32, 58, 83])));
        w.RunSeconds(12);

        var win = machine.GetSoundByKey(MachineSoundKeys.Win);
        Assert.NotNull(win);
        Assert.Equal(1, started.Count(c => ReferenceEquals(c, win)));
        Assert.Equal(0, started.Count(c => ReferenceEquals(c, machine.GetSoundByKey(MachineSoundKeys.BigWin))));
        GameEntry.CurrentBet = 0;
    }
}
