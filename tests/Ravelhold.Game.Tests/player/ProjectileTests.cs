/*
 * Tests bullets, cartridges and the walls they meet, one small scene at a time. `ProjectileScene`
 * resets the game's statics, builds a scene with a frame runner and makes single pieces; the tests
 * launch these, advance whole frames and read positions, flags and played sounds. A piece is made
 * first, then at least one frame is run, and only then is it launched, since the body reference
 * the tests read is in place after that frame. Walls and sparks are built by helpers in the wall
 * tests.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Game.Tests.Player;

/// <summary>A bare scene for one bullet, cartridge or wall at a time, with the sound pairs they play wired.</summary>
internal sealed class ProjectileScene
{
    public readonly GameScene Scene;
    public readonly FrameRunner Runner;

    /// <summary>
    /// The reset comes first because the sound fields of `scrMain` are static and would otherwise
    /// carry over from an earlier scene. The seed fixes the random draws, so two scenes with the
    /// same seed and the same steps give the same throws.
    /// </summary>
    public ProjectileScene(ulong seed = 3)
    {
        GameStatics.ResetAll();
        Scene = new GameScene(new PlatformServices(seed));
        Runner = new FrameRunner(Scene);
        var audio = Scene.CreateObject("Audio");
        (scrMain.m_asHit_1, scrMain.m_aucHit_1) = Sound(audio, "Hit_1");
        (scrMain.m_asHit_2, scrMain.m_aucHit_2) = Sound(audio, "Hit_2");
        (scrMain.m_asCartridgeDown, scrMain.m_aucCartridgeDown) = Sound(audio, "CartridgeDown");
    }

    /// <summary>
    /// The clip is 0.01 s of silence; only its name matters, as `Step` reports plays by clip name.
    /// </summary>
    private static (AudioSource, AudioClip) Sound(SceneObject holder, string name)
    {
        var source = holder.AddComponent<AudioSource>();
        source.Clip = AudioClip.Generate(name, 0.01f, _ => 0f);
        return (source, source.Clip);
    }

    public void Run(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runner.RunFrame();
    }

    /// <summary>Runs a frame and gives the sounds it played.</summary>
    public List<string> Step()
    {
        // Clearing before the frame keeps the plays of earlier frames, including those made during
        // `Run`, out of the result.
        Scene.Audio.ClearRecentPlays();
        Runner.RunFrame();
        var sounds = new List<string>();
        for (int i = 0; i < Scene.Audio.RecentPlayCount; i++) sounds.Add(Scene.Audio.GetRecentPlay(i).ClipName);
        return sounds;
    }

    /// <summary>
    /// The name is a parameter because the wall decides by it whether to react. The bullet comes
    /// back parked and has to see a frame before `StartJob`.
    /// </summary>
    public scrBullet Bullet(string name = "Bullet_A", float speed = 0.8f)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = SceneLayout.ParkingPoint;
        o.AddComponent<RigidBody2D>().BodyType = BodyType2D.Kinematic;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.9f, 0.1f);
        box.IsTrigger = true;
        var b = o.AddComponent<scrBullet>();
        b.m_Speed = speed;
        return b;
    }

    /// <summary>
    /// Body and renderer start switched off, so a waiting piece neither falls nor shows until it is
    /// ejected. The mass of 0.1 turns an impulse into ten times as much velocity, which the
    /// expected ranges below rely on.
    /// </summary>
    public scrCartridge Cartridge(string name = "Cartridge_A")
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = SceneLayout.ParkingPoint;
        var body = o.AddComponent<RigidBody2D>();
        body.Mass = 0.1f;
        body.Simulated = false;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 0.05f);
        o.AddComponent<SpriteRenderer>().Enabled = false;
        return o.AddComponent<scrCartridge>();
    }
}

public class BulletTests
{
    [Theory]
    [InlineData(0.8f)]
    [InlineData(0.9f)]
    public void A_bullet_that_hits_nothing_makes_101_moves_and_parks_in_the_frame_of_the_last(float speed)
    {
        var s = new ProjectileScene();
        var bullet = s.Bullet(speed: speed);
        // The first frame prepares the bullet: after it `m_rb` is set and its simulation is off.
        s.Run();
        Assert.False(bullet.m_rb!.Simulated);

        var start = new Vector3(0, 5, 0);
        bullet.StartJob(start, new Vector3(-1, 0, 0));   // flies against its right: along +x
        Assert.True(bullet.m_rb.Simulated);
        Assert.False(bullet.m_InitFlag);
        s.Run(100);
        // 100 moves give 80 units at speed 0.8 and 90 at 0.9, so the limit is on the count of
        // moves and not on the distance.
        Assert.Equal(start.X + 100 * speed, bullet.Transform.Position.X, 3);
        Assert.Equal(start.Y, bullet.Transform.Position.Y, 4);
        Assert.True(bullet.m_MoveExecFlag);

        s.Run();
        // The count still reads 101 after parking, so it is not cleared by the end of the flight.
        Assert.Equal(101, bullet.m_MoveCount);
        Assert.Equal(SceneLayout.ParkingPoint, bullet.Transform.Position);
        Assert.True(bullet.m_InitFlag);
        Assert.False(bullet.m_MoveExecFlag || bullet.m_rb.Simulated);
    }

    [Fact]
    public void A_launch_while_flying_is_ignored()
    {
        var s = new ProjectileScene();
        var bullet = s.Bullet();
        s.Run();
        bullet.StartJob(Vector3.Zero, new Vector3(-1, 0, 0));
        s.Run(10);
        bullet.StartJob(new Vector3(0, 3, 0), new Vector3(0, 1, 0));
        s.Run();
        // Ten moves before the second call and one after make 11, and 11 × 0.8 = 8.8 along the
        // first path. A restart would have left the count at 1 and the bullet above y = 3.
        Assert.Equal(11, bullet.m_MoveCount);
        Assert.Equal(new Vector3(8.8f, 0, 0), bullet.Transform.Position, new Flow.Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_bullet_told_it_hit_makes_one_more_move_and_parks()
    {
        var s = new ProjectileScene();
        var bullet = s.Bullet();
        s.Run();
        bullet.StartJob(Vector3.Zero, new Vector3(0, -1, 0));   // straight up
        s.Run(5);
        bullet.m_HitFlag = true;
        s.Run();
        // Five moves, then the hit flag, then a sixth that is still counted before the bullet
        // parks. Parking also clears the flag, so the next flight does not begin as a hit.
        Assert.Equal(6, bullet.m_MoveCount);
        Assert.Equal(SceneLayout.ParkingPoint, bullet.Transform.Position);
        Assert.False(bullet.m_HitFlag);
        Assert.True(bullet.m_InitFlag);
    }
}

public class WallTests
{
    /// <summary>
    /// Builds a trigger wall spanning x from 9.75 to 10.25 and y from -5 to 15, together with the
    /// spark pool it draws on. The static spark list is read only after two frames, when the
    /// manager has had its turn to fill it.
    /// </summary>
    private static (scrWallBulletCollider Wall, scrSpark[] Sparks) BulletWall(ProjectileScene s)
    {
        var sparkTemplate = s.Scene.CreateObject("Spark_E");
        sparkTemplate.Transform.Position = SceneLayout.ParkingPoint;
        sparkTemplate.AddComponent<scrSpark>().m_SparkType = 3;
        var manager = s.Scene.CreateObject("Manage_Spark").AddComponent<scrManage_Spark>();
        manager.m_Spark_E = sparkTemplate.GetComponent<scrSpark>();

        var o = s.Scene.CreateObject("WallBullet");
        o.Transform.Position = new Vector3(10, 5, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 20f);
        box.IsTrigger = true;
        var wall = o.AddComponent<scrWallBulletCollider>();
        s.Run(2);
        return (wall, scrManage_Spark.m_lstSpark_E!.ToArray());
    }

    [Fact]
    public void Bullets_fly_through_the_wall_it_sparks_at_each_and_sounds_at_most_every_5_frames()
    {
        var s = new ProjectileScene();
        var (_, sparks) = BulletWall(s);
        var bullets = Enumerable.Range(0, 4).Select(_ => s.Bullet()).ToArray();
        s.Run();
        s.Run(10);   // the throttle rests at 5

        // Four bullets one frame apart, each reaching the wall in its own frame.
        var sounds = new List<(int Frame, string Clip)>();
        for (int i = 0; i < 30; i++)
        {
            // Each bullet starts 5 units before the wall's centre and gets its nose, 0.45 ahead of
            // its own centre, past x = 9.75 on its sixth move (5 + 6 × 0.8 = 9.8). Starting them
            // one frame apart spreads the four arrivals over four successive frames, and the 0.5
            // steps in y keep the sparks apart.
            if (i < 4) bullets[i].StartJob(new Vector3(5, 5 + i * 0.5f, 0), new Vector3(-1, 0, 0));
            foreach (var clip in s.Step()) sounds.Add((i, clip));
        }

        // The sound is throttled but the sparks are not: four bullets light four sparks.
        Assert.Equal(4, sparks.Count(k => k.m_ExecFlag));
        Assert.All(bullets, b => Assert.True(b.m_MoveExecFlag));   // not stopped
        Assert.All(bullets, b => Assert.False(b.m_HitFlag));
        // One sound for the first bullet; the next three come within 5 frames of it.
        Assert.Single(sounds);
        // Either hit sound will do, as the test does not fix which of the two is chosen.
        Assert.Contains(sounds[0].Clip, new[] { "Hit_1", "Hit_2" });
        // Each spark sits at the bullet's point nearest the wall's centre.
        var first = sparks.Where(k => k.m_ExecFlag).Select(k => k.Transform.Position).OrderBy(p => p.Y).First();
        Assert.Equal(0f, first.Z);
        // Sorting by y picks the lowest bullet's spark, that of the first one launched. The range
        // is wide enough for the whole step in which the bullet reaches the wall.
        Assert.InRange(first.X, 9f, 10.5f);
    }

    [Fact]
    public void Objects_not_named_as_bullets_pass_the_wall_unnoticed()
    {
        var s = new ProjectileScene();
        var (_, sparks) = BulletWall(s);
        // One letter short of "Bullet", so the name check has to turn it away.
        var probe = s.Bullet("Bulle");
        s.Run();
        probe.StartJob(new Vector3(8, 5, 0), new Vector3(-1, 0, 0));
        // Five moves take it from x = 8 to 12, so it has overlapped the wall and left it again by
        // the time the sparks are checked.
        s.Run(5);
        Assert.DoesNotContain(sparks, k => k.m_ExecFlag);
    }

    /// <summary>
    /// The box is solid, not a trigger, and its top lies at y = 0.5, so pieces dropped from 0.6 or
    /// 0.7 start just clear of it.
    /// </summary>
    private static scrWallCollider Floor(ProjectileScene s)
    {
        var o = s.Scene.CreateObject("WallCartridgeFloor");
        o.Transform.Position = new Vector3(0, 0, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 1f);
        return o.AddComponent<scrWallCollider>();
    }

    [Theory]
    [InlineData("Cartridge_A", 1)]
    [InlineData("CartridgeX", 1)]
    [InlineData("Magazine_B", 0)]
    [InlineData("Cartridg", 0)]
    public void Only_cartridges_ring_on_the_floor_and_at_most_once_every_5_frames(string name, int rings)
    {
        var s = new ProjectileScene();
        Floor(s);
        // Three pieces dropped just above the floor, landing together.
        var pieces = Enumerable.Range(0, 3).Select(_ => s.Cartridge(name)).ToArray();
        s.Run(10);
        // Drops at x = -5, -2 and 1 keep the pieces from touching each other. The lifetime of 200
        // outlasts the 120 frames listened to, so none is parked early.
        for (int i = 0; i < 3; i++) pieces[i].StartEject2(new Vector3(-5 + 3 * i, 0.6f, 0), Quaternion.Identity, 200, 1f);
        int heard = 0;
        for (int i = 0; i < 120; i++) heard += s.Step().Count(c => c == "CartridgeDown");
        // "CartridgeX" rings and "Cartridg" does not, so what counts is that the name begins with
        // "Cartridge". Three landings together still give a single ring.
        Assert.Equal(rings, heard);
    }

    [Fact]
    public void Cartridges_landing_5_frames_apart_ring_each_time()
    {
        var s = new ProjectileScene();
        var floor = Floor(s);
        var pieces = Enumerable.Range(0, 2).Select(_ => s.Cartridge()).ToArray();
        s.Run(10);
        var ringFrames = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            // The second piece follows 60 frames after the first, at x = -5 + 6 = 1, which leaves
            // the throttle ample time to open again. Both lifetimes exceed the 200 frames of the
            // loop.
            if (i == 0 || i == 60) pieces[i == 0 ? 0 : 1].StartEject2(new Vector3(-5 + i * 0.1f, 0.7f, 0), Quaternion.Identity, 300, 1f);
            if (s.Step().Contains("CartridgeDown")) ringFrames.Add(i);
        }
        Assert.Equal(2, ringFrames.Count);
        Assert.True(ringFrames[1] - ringFrames[0] >= 5);
        // The throttle's counter stays between 0 and 5, however long the floor is left quiet.
        Assert.InRange(floor.m_CartridgeDownCount, 0, 5);
    }
}

public class CartridgeTests
{
    [Fact]
    public void An_ejected_cartridge_shows_flies_back_and_up_and_is_parked_by_the_pass_past_its_lifetime()
    {
        var s = new ProjectileScene();
        var c = s.Cartridge();
        s.Run();
        var at = new Vector3(1, 8, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        c.StartEject(at, turn, 80);
        Assert.True(c.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(c.m_Rig!.Simulated);
        Assert.Equal(at, c.Transform.Position);
        // Impulse x in [−2.5, −2] and y in [2.5, 3.5] on a mass of 0.1.
        var v = c.m_Rig.Velocity;
        // Velocity is impulse over mass: -2.5 / 0.1 = -25 and -2 / 0.1 = -20, with 0.01 of slack
        // for rounding. The y range of 25 to 35 follows in the same way.
        Assert.InRange(v.X, -25.01f, -19.99f);
        Assert.InRange(v.Y, 24.99f, 35.01f);

        // A lifetime of 80 means 80 counted passes with the piece still out; the 81st parks it and
        // sets the count back to 0.
        s.Run(80);
        Assert.True(c.m_ExecFlag);
        Assert.Equal(80, c.m_ExecCount);
        s.Run();
        Assert.False(c.m_ExecFlag);
        Assert.Equal(0, c.m_ExecCount);
        Assert.False(c.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(c.m_Rig.Simulated);
        Assert.Equal(SceneLayout.ParkingPoint, c.Transform.Position);
        // The velocity has to be cleared on parking, or the old throw would carry over into the
        // next one.
        Assert.Equal(Vector2.Zero, c.m_Rig.Velocity);
    }

    [Fact]
    public void The_forward_drop_pushes_power_times_as_hard_in_both_axes()
    {
        Vector2 Drop(float power)
        {
            // Each call builds its own scene with the same seed, so the random part of both throws
            // is equal and only `power` differs.
            var s = new ProjectileScene(seed: 11);   // the same draws in both scenes
            var c = s.Cartridge();
            s.Run();
            c.StartEject2(new Vector3(0, 8, 0), Quaternion.Identity, 80, power);
            return c.m_Rig!.Velocity;
        }
        var one = Drop(1.0f);
        var stronger = Drop(1.2f);
        Assert.InRange(one.X, 1.99f, 5.01f);
        Assert.InRange(one.Y, -15.01f, -4.99f);
        Assert.Equal(one.X * 1.2f, stronger.X, 3);
        Assert.Equal(one.Y * 1.2f, stronger.Y, 3);
    }

    [Fact]
    public void Ejecting_a_cartridge_still_out_throws_it_again_from_the_new_pose_with_a_new_lifetime()
    {
        var s = new ProjectileScene();
        var c = s.Cartridge();
        s.Run();
        c.StartEject(new Vector3(0, 8, 0), Quaternion.Identity, 80);
        s.Run(50);
        c.StartEject(new Vector3(3, 9, 0), Quaternion.Identity, 80);
        Assert.Equal(new Vector3(3, 9, 0), c.Transform.Position);
        // Frame 50 + 80 = 130 since the first throw, but only the 80th since the second. Had the
        // old lifetime kept running, the piece would have been parked 31 frames into this run.
        s.Run(80);
        Assert.True(c.m_ExecFlag);
        s.Run();
        Assert.False(c.m_ExecFlag);
    }
}
