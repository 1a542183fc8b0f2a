/*
 * Checks the particle system's emission, ageing, motion, buffer limit, cloning and play state. A
 * Fixture supplies a seeded scene, a FrameRunner and one quiet system; a test sets up that system,
 * starts it with Play or Emit, steps whole frames with Run and then reads the counts or particles.
 * A frame lasts 1/60 s, so frame counts translate directly into seconds. Play starts the timed
 * emission of rate and bursts, while Emit adds particles at once without starting the system.
 */
using System.Numerics;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Platform.Tests.RenderModel;

public class ParticleSystemTests
{
    /// <summary>
    /// Holds a scene with one system that emits nothing by itself: rate 0 and no loop. The lifetime
    /// of 10 s outlasts the runs here, so unless a test shortens it, the particle count equals the
    /// number emitted.
    /// </summary>
    private sealed class Fixture
    {
        public readonly GameScene Scene;
        public readonly FrameRunner Runner;
        public readonly ParticleSystem Ps;
        private readonly InputFrame _input = new();

        public Fixture(ulong seed = 7)
        {
            Scene = new GameScene(new PlatformServices(seed));
            Runner = new FrameRunner(Scene);
            Ps = Scene.CreateObject("sparks").AddComponent<ParticleSystem>();
            Ps.EmissionRate = 0f;
            Ps.Loop = false;
            Ps.StartLifetime = FloatRange.Constant(10f);
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) Runner.RunFrame(_input);
        }
    }

    [Fact]
    public void A_burst_at_time_zero_appears_in_the_frame_of_play()
    {
        var f = new Fixture();
        f.Ps.AddBurst(0f, 12);
        f.Ps.AddBurst(0.5f, 4);
        f.Ps.Play();
        f.Run(1);
        Assert.Equal(12, f.Ps.ParticleCount);
        Assert.True(f.Ps.IsPlaying);
        // 41 frames are about 0.68 s, past the second burst at 0.5 s, and the first 12 particles
        // are still alive.
        f.Run(40);
        Assert.Equal(16, f.Ps.ParticleCount);
    }

    [Fact]
    public void A_looping_system_bursts_once_per_cycle()
    {
        var f = new Fixture();
        f.Ps.Loop = true;
        f.Ps.Duration = 0.25f;
        f.Ps.AddBurst(0f, 3);
        f.Ps.Play();
        f.Run(50); // 0.83 s: cycles start at 0, 0.25, 0.5 and 0.75
        Assert.Equal(12, f.Ps.ParticleCount);
    }

    [Fact]
    public void A_steady_rate_emits_that_many_particles_a_second()
    {
        var f = new Fixture();
        f.Ps.Loop = true;
        f.Ps.EmissionRate = 30f;
        f.Ps.Play();
        f.Run(60);
        // 30 a second over 60 frames is 30; the lower bound allows for rounding in the summed
        // frame times that leaves the last particle not yet due.
        Assert.InRange(f.Ps.ParticleCount, 29, 30);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_then_the_system_stops_playing()
    {
        var f = new Fixture();
        f.Ps.StartLifetime = FloatRange.Constant(0.5f);
        f.Ps.Duration = 0.2f;
        f.Ps.AddBurst(0f, 5);
        f.Ps.Play();
        // 25 frames are about 0.42 s, after the cycle of 0.2 s but before the lifetime of 0.5 s
        // ends. The 10 frames that follow reach 0.58 s, when the particles are gone.
        f.Run(25);
        Assert.Equal(5, f.Ps.ParticleCount);
        Assert.False(f.Ps.IsEmitting); // the one cycle is over, the particles still fly
        Assert.True(f.Ps.IsPlaying);
        f.Run(10);
        Assert.Equal(0, f.Ps.ParticleCount);
        Assert.False(f.Ps.IsPlaying);
    }

    [Fact]
    public void Colour_and_size_move_from_start_to_end_over_the_lifetime()
    {
        var f = new Fixture();
        f.Ps.StartLifetime = FloatRange.Constant(1f);
        f.Ps.StartColor = new Color(1, 0, 0, 1);
        f.Ps.EndColor = new Color(0, 0, 1, 0);
        f.Ps.StartSize = FloatRange.Constant(0.2f);
        f.Ps.EndSizeFactor = 0f;
        f.Ps.AddBurst(0f, 1);
        f.Ps.Play();
        f.Run(1);
        // A particle is not aged in the frame that emits it, so it still shows exactly the start
        // colour and size.
        var p = f.Ps.Particles[0];
        Assert.Equal(new Color(1, 0, 0, 1), f.Ps.ColorOf(p));
        Assert.Equal(0.2f, f.Ps.SizeOf(p), 4);

        f.Run(30); // born in frame 1, now half a second old
        p = f.Ps.Particles[0];
        var c = f.Ps.ColorOf(p);
        Assert.Equal(0.5f, c.R, 2);
        Assert.Equal(0.5f, c.B, 2);
        Assert.Equal(0.5f, c.A, 2);
        // An end factor of 0 shrinks the size to nothing, so half way through it is 0.2 × 0.5 =
        // 0.1.
        Assert.Equal(0.1f, f.Ps.SizeOf(p), 2);
    }

    [Fact]
    public void Particles_leave_along_the_emitters_direction_and_fall_under_gravity()
    {
        var f = new Fixture();
        f.Ps.Transform.Position = new Vector3(2, 3, 0);
        f.Ps.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // local +x points up
        f.Ps.Direction = 0f;
        f.Ps.SpreadAngle = 0f;
        f.Ps.StartSpeed = FloatRange.Constant(5f);
        // Emit works without Play, and the frames below still move the particle although the
        // system was never started.
        f.Ps.Emit(1);
        var p = f.Ps.Particles[0];
        Assert.Equal(new Vector3(2, 3, 0), p.Position);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), p.Velocity) < 1e-4f);

        f.Ps.GravityScale = 1f;
        f.Run(60);
        p = f.Ps.Particles[0];
        Assert.Equal(5f - ParticleSystem.Gravity, p.Velocity.Y, 2);
        // After one second the exact height is 3 + 5 - Gravity / 2. Moving in 60 separate steps
        // departs a little from that formula, which the margin of 0.15 absorbs.
        Assert.InRange(p.Position.Y, 3f + 5f - ParticleSystem.Gravity * 0.5f - 0.15f, 3f + 5f - ParticleSystem.Gravity * 0.5f + 0.15f);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_local_ones_follow()
    {
        var f = new Fixture();
        f.Ps.StartSpeed = FloatRange.Constant(0f);
        var local = f.Scene.CreateObject("trail").AddComponent<ParticleSystem>();
        local.SimulateInWorldSpace = false;
        // Speed 0 leaves the emitter's own move as the one thing that can shift a particle.
        local.StartSpeed = FloatRange.Constant(0f);
        f.Ps.Emit(1);
        local.Emit(1);

        f.Ps.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        // No frame runs after the move, so WorldPositionOf has to apply the emitter's current
        // transform when it is called.
        Assert.Equal(Vector3.Zero, f.Ps.WorldPositionOf(f.Ps.Particles[0]));
        Assert.Equal(new Vector3(5, 0, 0), local.WorldPositionOf(local.Particles[0]));
    }

    [Fact]
    public void Stop_ends_emission_but_lets_live_particles_play_out_unless_cleared()
    {
        var f = new Fixture();
        f.Ps.Loop = true;
        f.Ps.EmissionRate = 60f;
        f.Ps.Play();
        f.Run(10);
        int alive = f.Ps.ParticleCount;
        // 60 a second for 10 frames makes about 10 particles; 9 leaves room for rounding.
        Assert.True(alive >= 9);

        f.Ps.Stop();
        // Stop ends IsPlaying at once even with particles in flight, unlike a cycle that runs out,
        // where it stays true until the last particle dies.
        Assert.False(f.Ps.IsPlaying);
        f.Run(10);
        Assert.Equal(alive, f.Ps.ParticleCount);

        f.Ps.Stop(clear: true);
        // Clearing takes effect in the call itself, without a frame, and does not prevent a later
        // Play.
        Assert.Equal(0, f.Ps.ParticleCount);
        f.Ps.Play();
        f.Run(1);
        Assert.True(f.Ps.ParticleCount >= 1);
    }

    [Fact]
    public void The_buffer_never_grows_past_its_capacity()
    {
        var f = new Fixture();
        f.Ps.MaxParticles = 10;
        // The burst asks for ten times the capacity; the excess 90 are dropped and nothing is
        // thrown.
        f.Ps.AddBurst(0f, 100);
        f.Ps.Play();
        f.Run(1);
        Assert.Equal(10, f.Ps.ParticleCount);
    }

    [Fact]
    public void Particles_draw_from_the_visual_random_and_leave_the_game_sequence_alone()
    {
        // Runs 30 frames from the same seed with or without particles, then draws the next number
        // of both generators. An equal number means that the generator was advanced equally in
        // both runs.
        static (uint Game, uint Visual) RunWith(bool particles)
        {
            var f = new Fixture(seed: 42);
            if (particles)
            {
                f.Ps.Loop = true;
                f.Ps.EmissionRate = 120f;
                // Spread, speed range, lifetime range and radius give the system several values to
                // draw at random for a particle. If one of them came from the game generator, the
                // comparison of Game would fail.
                f.Ps.SpreadAngle = 360f;
                f.Ps.StartSpeed = new FloatRange(1f, 3f);
                f.Ps.StartLifetime = new FloatRange(0.2f, 0.6f);
                f.Ps.ShapeRadius = 0.3f;
                f.Ps.Play();
            }
            f.Run(30);
            return (f.Scene.Random.NextUInt(), f.Scene.Services.VisualRandom.NextUInt());
        }

        var without = RunWith(false);
        var with = RunWith(true);
        Assert.Equal(without.Game, with.Game);
        Assert.NotEqual(without.Visual, with.Visual);
    }

    [Fact]
    public void An_inactive_system_is_not_stepped_and_deactivation_clears_it()
    {
        var f = new Fixture();
        f.Ps.AddBurst(0f, 3);
        f.Ps.Play();
        f.Run(1);
        f.Ps.SceneObject.SetActive(false);
        // Deactivation clears the particles and ends playback immediately, before another frame
        // runs.
        Assert.Equal(0, f.Ps.ParticleCount);
        Assert.False(f.Ps.IsPlaying);

        f.Ps.Play(); // asked while switched off: nothing runs until it is active
        f.Run(5);
        Assert.Equal(0, f.Ps.ParticleCount);
        f.Ps.SceneObject.SetActive(true);
        // The Play made while inactive was kept, and its time did not advance during the five
        // frames, so the burst at time 0 fires now.
        f.Run(1);
        Assert.Equal(3, f.Ps.ParticleCount);
    }

    [Fact]
    public void Play_on_start_begins_when_the_system_is_first_active()
    {
        var f = new Fixture();
        // Set after the component was added, so the flag has to be read later than AddComponent,
        // when the system first runs while active.
        f.Ps.PlayOnStart = true;
        f.Ps.AddBurst(0f, 2);
        f.Ps.SceneObject.SetActive(false);
        f.Run(3);
        Assert.False(f.Ps.IsPlaying);
        f.Ps.SceneObject.SetActive(true);
        f.Run(1);
        Assert.Equal(2, f.Ps.ParticleCount);
        Assert.True(f.Ps.IsPlaying);
    }

    [Fact]
    public void A_clone_keeps_the_settings_but_gets_its_own_particles()
    {
        var f = new Fixture();
        f.Ps.MaxParticles = 20;
        f.Ps.AddBurst(0f, 4);
        f.Ps.Emit(5);
        var copy = f.Scene.Instantiate(f.Ps, new Vector3(3, 0, 0), Quaternion.Identity);

        Assert.Equal(0, copy.ParticleCount);
        Assert.False(copy.IsPlaying);
        Assert.Equal(20, copy.MaxParticles);
        // Equal compares the bursts by content and NotSame by reference: a shared list would let a
        // burst added to the clone show up in its source.
        Assert.Equal(f.Ps.Bursts, copy.Bursts);
        Assert.NotSame(f.Ps.Bursts, copy.Bursts);

        copy.Emit(3);
        Assert.Equal(5, f.Ps.ParticleCount);
        Assert.Equal(3, copy.ParticleCount);
        Assert.Equal(new Vector3(3, 0, 0), copy.Particles[0].Position);
        Assert.Equal(Vector3.Zero, f.Ps.Particles[0].Position);

        copy.Play();
        f.Run(1);
        // 3 emitted by hand plus the copied burst of 4. The source keeps its 5 because Play was
        // called on the clone alone.
        Assert.Equal(7, copy.ParticleCount);
        Assert.Equal(5, f.Ps.ParticleCount);
    }

    [Fact]
    public void Stepping_particles_does_not_allocate()
    {
        var f = new Fixture();
        f.Ps.Loop = true;
        f.Ps.EmissionRate = 120f;
        f.Ps.StartLifetime = FloatRange.Constant(0.3f);
        f.Ps.SpreadAngle = 360f;
        f.Ps.Play();
        // The first step runs outside the measurement so that one-time costs are not counted.
        // Calling Update directly also keeps the rest of the frame out of the figure.
        f.Scene.Rendering.Update(GameTime.FixedDelta);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 60 steps cover one second, more than three lifetimes of 0.3 s, so both births and deaths
        // are measured; about 120 × 0.3 = 36 particles are alive at a time.
        for (int i = 0; i < 60; i++) f.Scene.Rendering.Update(GameTime.FixedDelta);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing because nothing was simulated.
        Assert.True(f.Ps.ParticleCount > 0);
    }
}
