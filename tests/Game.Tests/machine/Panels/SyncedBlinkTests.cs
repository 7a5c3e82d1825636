/*
 * Tests that blink effects sharing a tag show and hide in the same frame, led by one member that
 * acts as the group's source. Effects are created on a canvas of their own and register with the
 * registry on the machine, which keeps a member list and a source for each tag. The tests step the
 * world frame by frame, compare the members' opacities and count how often they flip. Others take
 * the source away, stop a member, or open a second machine beside the first.
 */
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine.Blinks;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machine.Panels;

/// <summary>Blink groups on the engine's clock: 60 frames and 50 fixed steps a second.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class SyncedBlinkTests : IDisposable
{
    private readonly CardsWorld _w = new();
    private readonly SceneObject _canvas;

    public SyncedBlinkTests() => _canvas = Ui.CreateCanvas(_w.World, "Effects").Owner;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Creates an object that blinks itself and joins the group named by the tag. The init callback
    /// runs last, so it can override the target and the tag set here.
    /// </summary>
    private T Effect<T>(string name, string tag = "Near", Action<T>? init = null) where T : SyncedBlinkEffect, new()
    {
        var o = Ui.CreateRect(_canvas, name).Owner;
        return o.AddComponent<T>(e =>
        {
            e.m_ToBlink = o;
            e.m_Tag = tag;
            init?.Invoke(e);
        });
    }

    private static float Alpha(SyncedBlinkEffect e) => e.m_ToBlink!.GetComponent<CanvasGroup>()!.Alpha;

    private SyncedBlinkRegistry Registry => _w.Machine.GetComponent<SyncedBlinkRegistry>()!;

    [Fact]
    public void Two_members_that_joined_0_3_s_apart_show_and_hide_together_from_the_first_step_after_the_second_joined()
    {
        var a = Effect<SyncedBlinkEffect>("A");
        // 18 frames at 60 a second are the 0.3 s by which the second member joins late.
        _w.Frames(18);
        var b = Effect<SyncedBlinkEffect>("B");
        // One second lets the group settle into a common step before the frame-by-frame comparison
        // begins.
        _w.Frames(60);
        var flips = 0;
        var last = Alpha(a);
        for (var i = 0; i < 240; i++)
        {
            _w.Frames();
            Assert.Equal(Alpha(a), Alpha(b));
            if (Alpha(a) != last) flips++;
            last = Alpha(a);
        }
        // 240 frames are 4 s, so 8 to 10 flips mean one about every 0.4 to 0.5 s. The count also
        // rules out two effects that agree only because neither blinks.
        Assert.InRange(flips, 8, 10);
        Assert.Same(_w.Machine.Owner, Registry.Owner);
        Assert.Equal([a.Owner, b.Owner], Registry.m_BlinkingList["Near"]);
    }

    [Fact]
    public void A_source_deactivated_mid_step_hands_over_at_the_next_fixed_step_and_the_group_goes_on_in_step()
    {
        var a = Effect<SyncedBlinkEffect>("A");
        var b = Effect<SyncedBlinkEffect>("B");
        var c = Effect<SyncedBlinkEffect>("C");
        _w.Frames(30);
        var source = new[] { a, b, c }.Single(e => e.isSource);
        source.Owner.SetActive(false);
        // Deactivation empties the source slot at once but keeps the tag's key; a successor is
        // chosen only at a later fixed step.
        Assert.Null(Registry.m_Sources["Near"]);
        // Two frames last about 33 ms, which is longer than one 20 ms fixed step, so the handover
        // has had its chance.
        _w.Frames(2);
        var rest = new[] { a, b, c }.Where(e => e != source).ToArray();
        Assert.Single(rest, e => e.isSource);
        var flips = 0;
        var last = Alpha(rest[0]);
        for (var i = 0; i < 120; i++)
        {
            _w.Frames();
            Assert.Equal(Alpha(rest[0]), Alpha(rest[1]));
            if (Alpha(rest[0]) != last) flips++;
            last = Alpha(rest[0]);
        }
        // Half the time of the first test gives half the flips: 4 or 5 in 2 s, so the handover did
        // not change the pace.
        Assert.InRange(flips, 4, 5);
        Assert.DoesNotContain(source.Owner, Registry.m_BlinkingList["Near"]);
    }

    [Fact]
    public void Groups_of_different_tags_keep_their_own_sources_and_a_group_of_only_riduzuda3_effects_stays_hidden()
    {
        var mark = Effect<SyncedBlinkEffect>("Mark", tag: "Mark");
        var near = Effect<SyncedBlinkEffect>("Near", tag: "Near");
        var quiet = new[] { Effect<MissingEffectRiduzuda3>("Q1", tag: "Quiet"), Effect<MissingEffectRiduzuda3>("Q2", tag: "Quiet") };
        for (var i = 0; i < 180; i++)
        {
            _w.Frames();
            // Checked in every one of 180 frames, because a single flash would break the rule that
            // such a group stays hidden.
            Assert.All(quiet, q => Assert.Equal(0f, Alpha(q)));
        }
        Assert.True(mark.isSource && near.isSource);
        // Passes both when the tag has no source entry and when its entry is null; either way
        // nobody leads the group.
        Assert.False(Registry.m_Sources.TryGetValue("Quiet", out var s) && s is not null);
    }

    // The stopped effect is still active and still ticks: it must not take the source role back and drive a group
    // it has left (with no step of its own it would restart the others' steps at every fixed step).
    [Fact]
    public void With_stop_on_round_over_a_t90_effect_stays_shown_while_the_rest_of_its_group_blinks_on()
    {
        var stopping = Effect<MissingEffectT90>("T", init: e => e.m_StopBlinkOnRoundOver = true);
        var other = Effect<MissingEffectT90>("O");
        // 40 frames put the group in mid-blink, so the round-over has to bring the stopping effect
        // to full opacity from whatever phase it is in.
        _w.Frames(40);
        _w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        var seen = new HashSet<float>();
        for (var i = 0; i < 120; i++)
        {
            _w.Frames();
            Assert.Equal(1f, Alpha(stopping));
            seen.Add(Alpha(other));
        }
        // The other member must reach both values and nothing between them: it still blinks, and
        // it switches without a fade.
        Assert.Equal([0f, 1f], seen.Order());
    }

    [Fact]
    public void A_second_visit_starts_with_groups_of_its_own()
    {
        Effect<SyncedBlinkEffect>("A");
        _w.Frames(5);
        // The first world is still alive here. The registry hangs on the machine and not on the
        // process, so the same tag in the second world must list only the new object.
        using var next = new CardsWorld();
        var o = Ui.CreateRect(Ui.CreateCanvas(next.World, "Effects").Owner, "B").Owner;
        o.AddComponent<SyncedBlinkEffect>(e => { e.m_ToBlink = o; e.m_Tag = "Near"; });
        next.Frames(5);
        Assert.Equal([o], next.Machine.GetComponent<SyncedBlinkRegistry>()!.m_BlinkingList["Near"]);
    }
}
