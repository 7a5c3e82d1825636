/*
 * Checks the components that play a sound when their scene object becomes active, and how they
 * obey the manager's effect switch. SoundEffect and SpawnSoundEffect decide on activation, so
 * their tests need no frame before looking at the source, while RandomSoundEffect plays in an
 * update. The switch reaches running effects through the static SoundManager.OnSFXChanged, which
 * an effect must leave when it is deactivated.
 */
using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Audio.Sources;

namespace Trovala.Tests.Audio;

[Collection(ProcessSingletons.Name)]
public sealed class SoundEffectTests : IDisposable
{
    private readonly AudioWorld _w = new();
    private readonly AudioClip _clip = AudioWorld.Constant(4410, 1f, "fx");
    private readonly SoundManager _m;

    public SoundEffectTests()
    {
        _m = _w.NewManager();
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The source gets its clip and loop flag here, before a test adds the effect, since on an
    /// active object adding the effect already plays it. Pass active: false when something must be
    /// set up first.
    /// </summary>
    private SceneObject WithSource(string name, bool loop = false, bool active = true)
    {
        var o = _w.World.CreateObject(name, active: active);
        var s = o.AddComponent<AudioSource>();
        s.Clip = _clip;
        s.Loop = loop;
        return o;
    }

    [Fact]
    public void A_looping_effect_stops_with_the_switch_and_resumes_when_it_comes_back()
    {
        var o = WithSource("loop", loop: true);
        var fx = o.AddComponent<SoundEffect>();
        Assert.True(fx.Source.IsPlaying);
        _m.SFXEnabled = false;
        Assert.False(fx.Source.IsPlaying);
        _m.SFXEnabled = true;
        Assert.True(fx.Source.IsPlaying);
    }

    [Fact]
    public void A_one_time_effect_does_not_replay_when_the_switch_comes_back_and_plays_again_on_reactivation()
    {
        var o = WithSource("once");
        var fx = o.AddComponent<SoundEffect>();
        // 5000 samples are more than the clip's 4410, so the effect has ended by itself before the
        // switch is touched.
        _w.Advance(5000);                                  // played out
        Assert.False(fx.Source.IsPlaying);
        _m.SFXEnabled = false;
        _m.SFXEnabled = true;
        Assert.False(fx.Source.IsPlaying);
        o.SetActive(false);
        o.SetActive(true);
        Assert.True(fx.Source.IsPlaying);
    }

    [Fact]
    public void With_effects_off_or_without_a_manager_nothing_plays()
    {
        _m.SFXEnabled = false;
        Assert.False(WithSource("off").AddComponent<SoundEffect>().Source.IsPlaying);
        // The frame after Destroy lets the removal take effect before the next effect looks for a
        // manager.
        _m.Owner.Destroy();
        _w.Frames(1);
        Assert.False(WithSource("no manager").AddComponent<SoundEffect>().Source.IsPlaying);
    }

    [Fact]
    public void A_deactivated_effect_no_longer_listens_to_the_switch()
    {
        var o = WithSource("loop", loop: true);
        var fx = o.AddComponent<SoundEffect>();
        o.SetActive(false);
        _m.SFXEnabled = false;
        _m.SFXEnabled = true;
        Assert.False(fx.Source.IsPlaying);
        // A delegate without subscribers is null, so this proves that the effect has unsubscribed
        // and that no other listener is left.
        Assert.Null(SoundManager.OnSFXChanged);
    }

    [Fact]
    public void A_random_effect_plays_one_of_its_clips_once_per_activation()
    {
        var o = WithSource("random");
        // With a single clip, the random choice is certain.
        var fx = o.AddComponent<RandomSoundEffect>(r => r.clips = [_clip]);
        _w.Frames(1);
        Assert.True(fx.Played);
        Assert.Equal(1, fx.Source.OneShotCount);
        _w.Frames(3);
        Assert.Equal(1, fx.Source.OneShotCount);
        o.SetActive(false);
        o.SetActive(true);
        // Switching the object off and on clears the flag without a frame; the next update sets it
        // again.
        Assert.False(fx.Played);
        _w.Frames(1);
        Assert.Equal(1, fx.Source.OneShotCount);
    }

    [Fact]
    public void A_random_effect_without_clips_marks_itself_played_in_silence()
    {
        var fx = WithSource("empty").AddComponent<RandomSoundEffect>();
        _w.Frames(1);
        Assert.True(fx.Played);
        Assert.Equal(0, fx.Source.OneShotCount);
        Assert.False(fx.Source.IsPlaying);
    }

    /// <summary>
    /// The centre lies at x = 640 and the comparison is strict, so 640 itself stays silent and 641
    /// plays.
    /// </summary>
    [Theory]
    [InlineData(900f, true)]
    [InlineData(641f, true)]
    [InlineData(640f, false)]
    [InlineData(100f, false)]
    public void A_spawn_sound_plays_only_right_of_the_view_centre(float x, bool plays)
    {
        // Created inactive so that the position is set before activation reads it.
        var o = WithSource("spawn", active: false);
        o.Transform.Position = new Vector2(x, 300);
        var fx = o.AddComponent<SpawnSoundEffect>();
        o.SetActive(true);
        Assert.Equal(plays, fx.Source.IsPlaying);
    }
}
