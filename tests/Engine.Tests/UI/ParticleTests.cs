/*
 * Checks ParticleEmitter by running frames of simulated time and reading its particle count, its
 * particles' positions and the renderer's draw counts. The first test follows spawning, the pool
 * limit and expiry; the second follows a single particle under gravity while its emitter moves
 * away. Minimum and maximum values are set equal wherever a result depends on them, so random
 * choice cannot shift it.
 */
using System.Numerics;
using Trovala.Engine.Particles;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using static Trovala.Engine.Tests.UI.UiFixture;

namespace Trovala.Engine.Tests.UI;

public class ParticleTests
{
    [Fact]
    public void Emitter_spawns_at_its_rate_and_bursts_and_particles_die_after_their_lifetime()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var emitter = Ui.CreateRect(canvas.Owner, "Fx").Owner.AddComponent<ParticleEmitter>(p =>
        {
            p.Sprite = DefaultSprites.Atlas.Get(DefaultSprites.Sparkle);
            p.Rate = 30;
            p.LifetimeMin = p.LifetimeMax = 0.5f;
            p.MaxParticles = 100;
        });
        emitter.Seed(7);

        host.RunFrames(60); // one second at 30 per second, each living half a second
        // 30 per second times 0.5 seconds of life is 15 alive at once, with one either way for
        // frame timing.
        Assert.InRange(emitter.ParticleCount, 14, 16);

        emitter.Emitting = false;
        emitter.Burst(500); // capped by the pool
        Assert.Equal(100, emitter.ParticleCount);
        var renderer = (NullRenderer)host.Renderer!;
        renderer.ResetCounts();
        host.RunFrame();
        // Fewer than 100 is accepted because some of the older particles may expire during this
        // frame.
        Assert.True(renderer.ImageDraws >= 90);

        // 40 frames are about 0.67 seconds, longer than the 0.5 second lifetime, and with emission
        // off nothing refills the pool.
        host.RunFrames(40);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_world_space_particles_stay_when_the_emitter_moves()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var emitter = Ui.CreateRect(canvas.Owner, "Fx").Owner.AddComponent<ParticleEmitter>(p =>
        {
            p.Sprite = DefaultSprites.Atlas.Get(DefaultSprites.Circle);
            p.Emitting = false;
            p.SpeedMin = p.SpeedMax = 0;
            p.Gravity = new Vector2(0, 600);
            p.LifetimeMin = p.LifetimeMax = 10;
        });
        host.RunFrame();
        var before = emitter.Transform.Position;
        emitter.Burst(1);
        emitter.Transform.LocalPosition += new Vector2(500, 0);
        // Half a second at 600 per second squared is a fall of about 75, well past the 50 asked
        // for below. The lifetime of 10 keeps the particle alive until then.
        host.RunFrames(30);
        var pos = emitter.GetParticlePosition(0);
        Assert.Equal(before.X, pos.X, 1);   // born at the old place and left there
        Assert.True(pos.Y > before.Y + 50); // and falling
    }
}
