/*
 * Checks how debris and spark requests are served from fixed pools: which entry a request takes,
 * when it is dropped, when the effect ends and where the object goes afterwards. Each test builds
 * an EffectFixture, whose first frame fills the pools, then makes static requests and steps frames
 * to watch the entries' m_ExecFlag and positions. Debris starts at entry 1 and sparks at entry 0,
 * which is why tests that follow a single effect pick those indices. A run of n frames needs n + 1
 * frames to end, and the frame counts throughout rest on that.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;

namespace Ravelhold.Game.Tests.Effects;

public sealed class EffectPoolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it even after a failure, so static
    /// pools do not carry over into the next test.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>Request i goes to (i + 1, 5, 0), so a started entry shows which request it serves.</summary>
    private static Vector3 RequestPoint(int i) => new(i + 1, 5f, 0f);

    /// <summary>
    /// Makes the requests, running gaps[i] frames after request i (the last gap repeats), and returns, per request, the pool entry it
    /// started or "-" when it was dropped.
    /// </summary>
    private static string Takes(EffectFixture fx, bool debris, char kind, int requests, int runFrames, int[] gaps)
    {
        var taken = new List<string>();
        for (int i = 0; i < requests; i++)
        {
            // The request returns nothing, so the entry it took is found by comparing the running
            // flags just before and just after it, with no frame in between.
            bool[] before = Running(debris, kind);
            if (debris) EffectFixture.RequestDebris(kind, RequestPoint(i), runFrames);
            else EffectFixture.RequestSpark(kind, RequestPoint(i), runFrames);
            bool[] after = Running(debris, kind);
            int started = -1;
            // An entry that was already running is not counted, and a second newly started entry
            // fails the assert: one request may start one entry at most.
            for (int e = 0; e < after.Length; e++)
                if (after[e] && !before[e]) { Assert.Equal(-1, started); started = e; }
            if (started >= 0)
            {
                // The position proves that the entry serves this very request, as each request has
                // its own point.
                var at = debris ? EffectFixture.DebrisPool(kind)![started].Transform.Position : EffectFixture.SparkPool(kind)![started].Transform.Position;
                Assert.Equal(RequestPoint(i), at);
            }
            taken.Add(started < 0 ? "-" : started.ToString());
            // The index is held at the last gap, so { 4 } means four frames after every request
            // and { 0 } puts them all in the same frame.
            fx.Run(gaps[Math.Min(i, gaps.Length - 1)]);
        }
        return string.Join(" ", taken);
    }

    /// <summary>
    /// Copies the flags into a new array, because the pool entries themselves change with the next
    /// request. The pool must exist, so the managers have to be started.
    /// </summary>
    private static bool[] Running(bool debris, char kind)
    {
        if (debris)
        {
            var pool = EffectFixture.DebrisPool(kind)!;
            var r = new bool[pool.Count];
            for (int i = 0; i < r.Length; i++) r[i] = pool[i].m_ExecFlag;
            return r;
        }
        var sparks = EffectFixture.SparkPool(kind)!;
        var s = new bool[sparks.Count];
        for (int i = 0; i < s.Length; i++) s[i] = sparks[i].m_ExecFlag;
        return s;
    }

    /// <summary>
    /// The expected string lists one result per request. In the row with a gap of 6, ten requests
    /// take entries 1 to 9 and 0, the eleventh meets entry 1 still busy and is dropped, six frames
    /// end all the 5-frame runs, and the twelfth takes entry 2. In the last spark row the sixth
    /// request is dropped at entry 0, five frames end the 4-frame runs, and the seventh takes entry
    /// 1.
    /// </summary>
    [Theory]
    // Debris: the counter moves on before the entry is read, so the first request takes entry 1 and entry 0 is tenth.
    [InlineData(true, 'A', 1, 200, new[] { 0 }, "1")]
    [InlineData(true, 'A', 11, 200, new[] { 0 }, "1 2 3 4 5 6 7 8 9 0 -")]
    [InlineData(true, 'C', 11, 200, new[] { 0 }, "1 2 3 4 5 6 7 8 9 0 -")]
    [InlineData(true, 'E', 13, 200, new[] { 0 }, "1 2 3 4 5 6 7 8 9 0 - - -")]
    // Spaced beyond the run, every entry is idle again when its turn comes round.
    [InlineData(true, 'B', 12, 3, new[] { 4 }, "1 2 3 4 5 6 7 8 9 0 1 2")]
    [InlineData(true, 'D', 12, 3, new[] { 4 }, "1 2 3 4 5 6 7 8 9 0 1 2")]
    // A drop still moves the counter on: once all have ended, the next request takes the entry after the busy one.
    [InlineData(true, 'A', 12, 5, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 6, 0 }, "1 2 3 4 5 6 7 8 9 0 - 2")]
    // Sparks read the entry before the counter wraps: 0, 1, … size − 1.
    [InlineData(false, 'D', 6, 30, new[] { 0 }, "0 1 2 3 4 -")]
    [InlineData(false, 'E', 11, 30, new[] { 0 }, "0 1 2 3 4 5 6 7 8 9 -")]
    [InlineData(false, 'A', 16, 30, new[] { 0 }, "0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 -")]
    [InlineData(false, 'B', 17, 2, new[] { 3 }, "0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 0 1")]
    [InlineData(false, 'C', 16, 2, new[] { 3 }, "0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 0")]
    [InlineData(false, 'D', 7, 4, new[] { 0, 0, 0, 0, 0, 5, 0 }, "0 1 2 3 4 - 1")]
    public void Requests_take_the_pool_entries_in_ring_order_and_a_busy_entry_drops_the_request(
        bool debris, char kind, int requests, int runFrames, int[] gaps, string expected)
    {
        var fx = new EffectFixture();
        Assert.Equal(expected, Takes(fx, debris, kind, requests, runFrames, gaps));
    }

    /// <summary>
    /// Debris pools hold ten entries for every kind, while spark pools differ: 15 for A, B and C, 5
    /// for D and 10 for E. The ring-order rows depend on these sizes.
    /// </summary>
    [Theory]
    [InlineData('A', 10, 15)]
    [InlineData('B', 10, 15)]
    [InlineData('C', 10, 15)]
    [InlineData('D', 10, 5)]
    [InlineData('E', 10, 10)]
    public void Each_kind_clones_its_own_template_into_a_pool_of_its_size_at_start(char kind, int debrisSize, int sparkSize)
    {
        var fx = new EffectFixture();
        var debris = EffectFixture.DebrisPool(kind)!;
        var sparks = EffectFixture.SparkPool(kind)!;

        Assert.Equal(debrisSize, debris.Count);
        Assert.Equal(sparkSize, sparks.Count);
        // The count alone would also pass if one clone had been added ten times.
        Assert.Equal(debris.Count, debris.Distinct().Count());
        foreach (var d in debris)
        {
            Assert.NotSame(fx.DebrisTemplateOf(kind), d);
            // A clone left under the inactive template holder would not run, so it must have no
            // parent.
            Assert.Null(d.Transform.Parent);
            Assert.Equal($"Destruction_{kind}(Clone)", d.Name);
            // Set already after the fixture's single frame, which shows that the clones started in
            // the same frame in which they were made.
            Assert.True(d.m_InitFlag);
            Assert.Equal(EffectFixture.TemplatePosition, d.Transform.Position);
        }
        foreach (var s in sparks)
        {
            Assert.Null(s.Transform.Parent);
            Assert.Equal($"Spark_{kind}(Clone)", s.Name);
            Assert.True(s.m_InitFlag);
        }
    }

    /// <summary>
    /// Eleven requests against a pool of ten: the last finds its entry busy, yet kinds A, B and D
    /// still give 11 plays, so the sound does not depend on getting an entry.
    /// </summary>
    [Theory]
    [InlineData('A', 11)]
    [InlineData('B', 11)]
    [InlineData('C', 0)]
    [InlineData('D', 11)]
    [InlineData('E', 0)]
    public void Weapon_sword_and_mask_debris_sound_the_break_on_every_request_even_a_dropped_one(char kind, int expectedSounds)
    {
        var fx = new EffectFixture();
        for (int i = 0; i < 11; i++) EffectFixture.RequestDebris(kind, RequestPoint(i), 200);   // the eleventh is dropped
        for (int i = 0; i < 3; i++) EffectFixture.RequestSpark(kind, RequestPoint(i), 30);      // sparks are silent

        Assert.Equal(expectedSounds, fx.BreakSounds);
        // Kinds C and E leave no play to look up, hence the condition.
        if (expectedSounds > 0) Assert.Equal("EnemyWeaponBreak_A", fx.Scene.Audio.GetRecentPlay(0).ClipName);
    }

    [Fact]
    public void Without_started_managers_requests_are_dropped_and_the_break_still_sounds()
    {
        var fx = new EffectFixture(startManagers: false);

        EffectFixture.RequestDebris('A', Vector3.One, 200);
        EffectFixture.RequestDebris('C', Vector3.One, 200);
        EffectFixture.RequestSpark('E', Vector3.One, 30);

        // The pools were never created, so the requests above had to cope with a null list. The
        // single sound comes from kind A, as C is silent.
        Assert.Null(EffectFixture.DebrisPool('A'));
        Assert.Null(EffectFixture.SparkPool('E'));
        Assert.Equal(1, fx.BreakSounds);
    }

    /// <summary>
    /// A count of 4 is still running after four frames and ends in the fifth; counts of 0 and -5
    /// both end in the first.
    /// </summary>
    [Theory]
    [InlineData(true, -5, 1)]
    [InlineData(true, 0, 1)]
    [InlineData(true, 1, 2)]
    [InlineData(true, 4, 5)]
    [InlineData(false, -1, 1)]
    [InlineData(false, 0, 1)]
    [InlineData(false, 3, 4)]
    public void An_effect_ends_in_the_frame_after_its_count_of_frames_and_a_count_of_zero_or_less_ends_at_the_first(
        bool debris, int runFrames, int framesToEnd)
    {
        var fx = new EffectFixture();
        var point = new Vector3(2f, 7f, 0f);
        Func<bool> running;
        Func<Vector3> where;
        if (debris)
        {
            EffectFixture.RequestDebris('B', point, runFrames);
            // The first debris request takes entry 1, whereas the first spark request below takes
            // entry 0.
            var d = EffectFixture.DebrisPool('B')![1];
            running = () => d.m_ExecFlag;
            where = () => d.Transform.Position;
        }
        else
        {
            EffectFixture.RequestSpark('B', point, runFrames);
            var s = EffectFixture.SparkPool('B')![0];
            running = () => s.m_ExecFlag;
            where = () => s.Transform.Position;
        }

        // For a count of zero or less this runs no frame, so the asserts look at the state
        // straight after the request.
        fx.Run(framesToEnd - 1);
        Assert.True(running());
        Assert.Equal(point, where());

        fx.Run(1);
        Assert.False(running());
        // The ended effect goes back to where its template waits, which is the fixture's
        // TemplatePosition.
        Assert.Equal(new Vector3(-10f, 0f, 0f), where());
    }

    [Fact]
    public void Debris_pieces_fly_up_and_apart_spinning_and_the_end_gathers_them_frozen_onto_the_parked_object()
    {
        var fx = new EffectFixture();
        var d = EffectFixture.DebrisPool('A')![1];
        // Waiting clones must be out of the physics step and frozen, or their pieces would fall
        // away before the first request.
        foreach (var body in d.m_arrRigidBody)
        {
            Assert.False(body.Simulated);
            Assert.Equal(BodyConstraints2D.FreezeAll, body.Constraints);
        }

        var point = new Vector3(3f, 8f, 0f);
        EffectFixture.RequestDebris('A', point, 40);

        // First run: each piece starts from its place in the template, carried along to the point.
        for (int i = 0; i < scrDestruction.PieceCount; i++)
        {
            var body = d.m_arrRigidBody[i];
            // Body i belongs to child i, which is what allows PieceOffset(i) to be used for the
            // expected position below.
            Assert.Same(d.SceneObject.GetChild(i), body.SceneObject);
            Assert.True(body.Simulated);
            Assert.Equal(BodyConstraints2D.None, body.Constraints);
            AssertNear(point + EffectFixture.PieceOffset(i), body.Transform.Position);
            // Impulses on a mass of 1: sideways in [−2, 2], upward in [2, 4].
            Assert.InRange(body.Velocity.X, -2f, 2f);
            Assert.InRange(body.Velocity.Y, 2f, 4f);
        }
        // Five different velocities show that each piece gets its own impulse, so the pieces
        // spread instead of moving as one.
        Assert.Equal(5, d.m_arrRigidBody.Select(b => b.Velocity).Distinct().Count());

        fx.Run(10);
        var angles = new float[scrDestruction.PieceCount];
        for (int i = 0; i < scrDestruction.PieceCount; i++)
        {
            var body = d.m_arrRigidBody[i];
            Assert.True(body.Transform.Position.Y > point.Y + EffectFixture.PieceOffset(i).Y, $"piece {i} did not rise");
            Assert.NotEqual(0f, body.AngularVelocity);
        }

        // Together with the ten frames above this makes 41, the frame in which a run of 40 ends.
        fx.Run(31);
        Assert.False(d.m_ExecFlag);
        Assert.True(d.m_InitFlag);
        Assert.Equal(new Vector3(-10f, 0f, 0f), d.Transform.Position);
        for (int i = 0; i < scrDestruction.PieceCount; i++)
        {
            var body = d.m_arrRigidBody[i];
            Assert.False(body.Simulated);
            Assert.Equal(BodyConstraints2D.FreezeAll, body.Constraints);
            AssertNear(new Vector3(-10f, 0f, 0f), body.Transform.Position);
            // Recorded at the end of the run, for comparison after the waiting frames below.
            angles[i] = body.Transform.EulerAngles.Z;
        }
        // The gathering moves the pieces only: they keep the angles they had when the burst ended.
        Assert.Contains(angles, a => MathF.Abs(a) > 1f);

        // A frozen, parked piece stays put while it waits.
        fx.Run(5);
        for (int i = 0; i < scrDestruction.PieceCount; i++)
        {
            AssertNear(new Vector3(-10f, 0f, 0f), d.m_arrRigidBody[i].Transform.Position);
            Assert.Equal(angles[i], d.m_arrRigidBody[i].Transform.EulerAngles.Z, 3);
        }
    }

    /// <summary>
    /// Covers the difference between a first and a later run: the end of a run gathers the pieces
    /// onto the object, so their template offsets are gone and the next run bursts from a single
    /// point.
    /// </summary>
    [Fact]
    public void A_debris_object_taken_again_starts_all_five_pieces_at_the_requested_point()
    {
        var fx = new EffectFixture();
        var d = EffectFixture.DebrisPool('E')![1];
        EffectFixture.RequestDebris('E', new Vector3(0f, 8f, 0f), 5);
        // Six frames finish the 5-frame run, so entry 1 is idle when its turn comes again.
        fx.Run(6);
        Assert.True(d.m_InitFlag);

        // Nine more requests bring the counter round to entry 1 again.
        for (int i = 0; i < 9; i++) EffectFixture.RequestDebris('E', new Vector3(-5f, 8f, 0f), 5);
        var point = new Vector3(4f, 9f, 0f);
        EffectFixture.RequestDebris('E', point, 5);
        Assert.True(d.m_ExecFlag);

        // No PieceOffset is added here, unlike in the first-run test: all five pieces sit exactly
        // on the point.
        foreach (var body in d.m_arrRigidBody) AssertNear(point, body.Transform.Position);
        fx.Run(1);
        foreach (var body in d.m_arrRigidBody)
            Assert.True(Vector3.Distance(point, body.Transform.Position) > 0.01f, "a piece did not leave the point");
    }

    /// <summary>
    /// Types 0 and 1 use the system on the object itself, 2 uses both children, and any other value
    /// uses none. In that last case the spark still runs its frames and parks, only without
    /// particles.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, true, true)]
    [InlineData(3, false, false, false)]
    [InlineData(-1, false, false, false)]
    public void The_spark_type_decides_which_particle_systems_play(int sparkType, bool own, bool childA, bool childB)
    {
        var fx = new EffectFixture(sparkType);
        var s = EffectFixture.SparkPool('C')![0];
        var ownSystem = s.GetComponent<ParticleSystem>()!;
        var systemA = s.SceneObject.GetChild(0).GetComponent<ParticleSystem>()!;
        var systemB = s.SceneObject.GetChild(1).GetComponent<ParticleSystem>()!;
        // Systems the type does not use are left null in the spark's fields, even though the
        // components exist on the objects.
        Assert.Same(own ? ownSystem : null, s.m_ps);
        Assert.Same(childA ? systemA : null, s.m_psA);
        Assert.Same(childB ? systemB : null, s.m_psB);

        var point = new Vector3(1f, 9f, 0f);
        EffectFixture.RequestSpark('C', point, 30);
        Assert.True(s.m_ExecFlag);
        Assert.Equal(point, s.Transform.Position);
        // Playing starts within the request itself, before any frame has run.
        Assert.Equal(own, ownSystem.IsPlaying);
        Assert.Equal(childA, systemA.IsPlaying);
        Assert.Equal(childB, systemB.IsPlaying);

        fx.Run(1);
        // The burst comes out in the first frame, four particles for each system in use.
        Assert.Equal(own ? 4 : 0, ownSystem.ParticleCount);
        Assert.Equal(childA ? 4 : 0, systemA.ParticleCount);
        Assert.Equal(childB ? 4 : 0, systemB.ParticleCount);

        // With the frame above this makes 31, one more than the requested 30.
        fx.Run(30);
        Assert.False(s.m_ExecFlag);
        Assert.True(s.m_InitFlag);
        Assert.Equal(new Vector3(-10f, 0f, 0f), s.Transform.Position);
        Assert.False(ownSystem.IsEmitting || systemA.IsEmitting || systemB.IsEmitting);
    }

    [Fact]
    public void A_spark_still_emitting_when_its_run_ends_is_stopped()
    {
        var fx = new EffectFixture(sparkType: 2);
        var s = EffectFixture.SparkPool('A')![0];
        // Looping keeps the system from finishing by itself, so when emission stops it can only be
        // the end of the run that stopped it. Type 2 is needed for m_psA to be set.
        s.m_psA!.Loop = true;
        EffectFixture.RequestSpark('A', Vector3.Zero, 3);
        fx.Run(3);
        Assert.True(s.m_psA.IsEmitting);

        fx.Run(1);
        Assert.False(s.m_psA.IsEmitting);
        Assert.False(s.m_psA.IsPlaying);
    }

    [Fact]
    public void Requests_allocate_nothing()
    {
        var fx = new EffectFixture(sparkType: 2);
        // Warm up: the first calls compile and wire the paths.
        for (int i = 0; i < 30; i++) { EffectFixture.RequestDebris('A', Vector3.One, 0); EffectFixture.RequestSpark('A', Vector3.One, 0); }
        // Ends the zero-count runs of the warm-up, so the measured loop starts with idle entries.
        fx.Run(2);

        // Counts this thread's allocations only, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // No frame runs in the loop, so started entries stay busy and both paths are measured: for
        // debris A, ten requests start an entry and the other 190 are dropped.
        for (int i = 0; i < 200; i++)
        {
            scrManage_Destruction.StartDestruction_A(new Vector3(i, 6f, 0f), 0);
            scrManage_Destruction.StartDestruction_D(new Vector3(i, 6f, 0f), 0);
            scrManage_Spark.StartSpark_A(new Vector3(i, 6f, 0f), 0);
            scrManage_Spark.StartSpark_E(new Vector3(i, 6f, 0f), 0);
        }
        // Taken before the assert, so that whatever the assert allocates is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// For positions that pass through parent transforms or physics, where rounding can make an
    /// exact comparison fail. Positions set directly on an object are compared exactly elsewhere.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
