using Trovala.Engine.Sprites;
using Trovala.Machines.Dedize;
using Xunit;

namespace Trovala.Tests.Machines.Dedize;

[Collection(ProcessSingletons.Name)]
public sealed class BubbleTests
{
    private static BubbleManager Build(FamilyWorld w, int slots)
    {
        var manager = BubbleManager.Build(w.Canvas, w.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName),
            Trovala.Lobby.Forms.MachineFamilyStyle.Of("Dedize"));
        manager.m_Bubbles = manager.m_Bubbles.Take(slots).ToArray();
        return manager;
    }

    [Fact]
    public void A_frame_longer_than_the_rate_starts_one_burst_and_keeps_the_remainder()
    {
        using var w = new FamilyWorld();
        var manager = Build(w, 6);
        // The host caps its frames' time; the long frame is handed over as the tick would hand it.
        manager.Advance(7);
        Assert.Equal(1, manager.Bursts);
        Assert.Equal(1f, manager.totalTime, 3);
        Assert.Equal(1, manager.Shown);
    }

    [Fact]
    public void A_burst_fills_four_slots_and_a_bubble_with_none_free_is_skipped()
    {
        using var w = new FamilyWorld(frameSeconds: 0.05);
        var manager = Build(w, 4);
        w.RunUntilTime(3 + 2.0);
        Assert.Equal(1, manager.Bursts);
        Assert.Equal(4, manager.Shown);
        Assert.All(manager.m_Bubbles, slot => Assert.Single(slot.Transform.Children));
        manager.ShowBubble();
        Assert.Equal(4, manager.Shown);
    }

    [Fact]
    public void A_slot_shows_its_one_bubble_again_once_it_has_risen_away()
    {
        using var w = new FamilyWorld(frameSeconds: 0.05);
        var manager = Build(w, 1);
        // The burst at 3 s shows the only slot's bubble; the rest of the burst finds no free slot.
        w.RunUntilTime(3 + 2.0);
        Assert.Equal(1, manager.Shown);
        var bubble = Assert.Single(manager.m_Bubbles[0].Transform.Children).Owner;
        // Grown (0.4 s) and risen (2.5 s): gone from sight, its slot free for the next burst at 6 s.
        w.RunUntilTime(3 + 0.4 + 2.5 + 0.1);
        Assert.False(bubble.ActiveSelf);
        w.RunUntilTime(6.1);
        Assert.Equal(2, manager.Shown);
        Assert.Same(bubble, Assert.Single(manager.m_Bubbles[0].Transform.Children).Owner);
        Assert.True(bubble.ActiveSelf);
    }
}
