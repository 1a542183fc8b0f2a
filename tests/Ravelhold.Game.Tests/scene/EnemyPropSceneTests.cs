/*
 * Tests the props made from parked templates: thrown weapons, bullet holes and score pop-ups. Each
 * test calls Build for a fresh game, finds a template through its holder, its manager or its name,
 * and then inspects it or puts a copy to work and steps the FrameRunner. Weapons and holes are
 * copied by the tests themselves, whereas pop-ups come from the static pool that the score manager
 * has already filled. Animator changes are looked at after a further RunFrame, so the order is
 * request, step, assert.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>
/// The thrown-weapon, bullet-hole and score pop-up templates of the built scene: what the enemies' and the pool's
/// code find by child index, component and state name, and how their clips play.
/// </summary>
public sealed class EnemyPropSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case and disposes it afterwards, so static state such as
    /// scrManage_Score.m_lstScore does not reach the next case.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    private static (GameScene Scene, FrameRunner Runner) Build()
    {
        // The one frame matters: start-up code has run when Build returns, so the pop-up pool
        // exists.
        var game = new TestGame(seed: 3).OneFrameIn();
        return (game.Scene, game.Runner);
    }

    private static void Run(FrameRunner runner, int frames)
    {
        for (int i = 0; i < frames; i++) runner.RunFrame();
    }

    // ---- thrown weapons ----

    [Theory]
    [InlineData(0, "WeaponFrame_Axe", 5)]
    [InlineData(1, "WeaponFrame_Sword", 6)]
    [InlineData(2, "WeaponFrame_FireBall", 7)]
    public void Weapon_templates_wait_parked_and_frozen_as_swept_bodies_on_the_weapon_layer_with_their_picture_on_child_0(int kind, string name, int type)
    {
        var (scene, _) = Build();
        var holder = scene.FindObject(EnemyStageBuilder.EnemyWeaponHolderName)!;
        Assert.Equal(3, holder.Transform.ChildCount);
        // The child index is the enemy kind, while m_WeaponType is a number of its own, here kind
        // + 5: the sword is child 1 and type 6.
        var weapon = holder.GetChild(kind);
        Assert.Equal(name, weapon.Name);
        Assert.False(weapon.ActiveInHierarchy);   // only the enemies' copies run
        Assert.True(weapon.ActiveSelf);           // and those copies start active
        Assert.Equal(SceneLayout.ParkingPoint, weapon.Transform.Position);
        Assert.Equal(scene.Layers.IndexOf(EnemyStageBuilder.EnemyWeaponLayer), weapon.Layer);
        Assert.Equal(type, weapon.GetComponent<scrEnemyWeapon>()!.m_WeaponType);

        var body = weapon.GetComponent<RigidBody2D>()!;
        Assert.Equal(BodyType2D.Dynamic, body.BodyType);
        // Frozen on all axes, the parked body stays put although its gravity scale is above zero.
        Assert.Equal(BodyConstraints2D.FreezeAll, body.Constraints);
        // Swept collision keeps a fast weapon from passing through a thin collider between two
        // physics steps.
        Assert.True(body.ContinuousCollision);
        // The mass limit below is three times the mass that the lift just balances at 9.81 gravity
        // and scale 1. A lift of 0.981 would balance a mass of 0.1 and so allow up to 0.3.
        Assert.True(body.GravityScale > 0f);
        // Light enough that the throw's lift holds it up for a long arc, not so light that the lift wins.
        Assert.InRange(body.Mass, 0.05f, scrEnemyWeapon.Lift.Y / 9.81f * 3f);
        var solid = weapon.GetComponent<Collider>()!;
        Assert.False(solid.IsTrigger);

        var frame = weapon.GetChild(0);
        var picture = frame.GetComponent<SpriteRenderer>()!;
        Assert.NotNull(picture.Sprite);
        // The picture is as big as the weapon it shows: it covers the body's circle.
        Assert.True(MathF.Max(picture.Sprite!.Size.X, picture.Sprite.Size.Y) >= 2f * EnemyStageBuilder.WeaponRadius);
        var ps = frame.GetComponent<ParticleSystem>();
        if (type == scrEnemyWeapon.TypeFireBall)
        {
            Assert.NotNull(ps);
            // World-space simulation leaves embers where they were emitted, while in local space
            // they would travel with the ball. PlayOnStart is off so that a copy does not burn
            // before it is thrown.
            Assert.True(ps!.Loop && !ps.PlayOnStart && ps.EmissionRate > 0f && ps.SimulateInWorldSpace);
        }
        else Assert.Null(ps);
    }

    [Fact]
    public void The_three_weapons_look_different()
    {
        var (scene, _) = Build();
        var holder = scene.FindObject(EnemyStageBuilder.EnemyWeaponHolderName)!;
        var pictures = new HashSet<Sprite>();
        // The set reaches 3 entries only when no two kinds share a sprite.
        for (int k = 0; k < 3; k++) pictures.Add(holder.GetChild(k).GetChild(0).GetComponent<SpriteRenderer>()!.Sprite!);
        Assert.Equal(3, pictures.Count);
    }

    [Fact]
    public void A_thrown_fireball_trails_embers_until_it_is_parked()
    {
        var (scene, runner) = Build();
        var template = scene.FindObject(EnemyStageBuilder.EnemyWeaponHolderName)!.GetChild(2);
        var copy = scene.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        // The copy needs this frame for its start-up, which has to fill m_ps before the throw
        // begins.
        runner.RunFrame();
        var weapon = copy.GetComponent<scrEnemyWeapon>()!;
        Assert.Same(copy.GetChild(0).GetComponent<ParticleSystem>(), weapon.m_ps);
        weapon.StartJob(new Vector3(3f, 10.6f, 0f), 0.4f);
        Run(runner, 20);
        var ps = weapon.m_ps!;
        Assert.True(ps.ParticleCount > 3);
        // The embers stay behind where the ball has been: to the right of it as it flies left.
        float meanX = 0f;
        // The mean lets single embers stray ahead of the ball without failing the test. The count
        // was just found to be above 3, so the division below is not by zero.
        foreach (var p in ps.Particles) meanX += ps.WorldPositionOf(p).X;
        meanX /= ps.ParticleCount;
        Assert.True(meanX > copy.Transform.Position.X, $"embers at mean x {meanX}, ball at {copy.Transform.Position.X}");
        weapon.EndJob();
        // Sixty frames give the last embers time to die once emission has stopped, so the count
        // can be required to be exactly 0.
        Run(runner, 60);
        Assert.False(ps.IsEmitting);
        Assert.Equal(0, ps.ParticleCount);
    }

    // ---- bullet holes ----

    [Fact]
    public void Bullet_hole_templates_wait_parked_with_the_hole_the_rim_and_the_spray_in_child_order()
    {
        var (scene, _) = Build();
        var holder = scene.FindObject(EnemyStageBuilder.BulletHoleHolderName)!;
        // Here the holder itself is switched off, which keeps its children inactive whatever their
        // own flags say.
        Assert.False(holder.ActiveSelf);
        Assert.Equal(2, holder.Transform.ChildCount);
        float[] sizes = new float[2];
        for (int size = 0; size < 2; size++)
        {
            var hole = holder.GetChild(size);
            Assert.Equal(SceneLayout.ParkingPoint, hole.Transform.Position);
            Assert.Equal(3, hole.Transform.ChildCount);
            var pit = hole.GetChild(0).GetComponent<SpriteRenderer>()!;
            var rim = hole.GetChild(1).GetComponent<SpriteRenderer>()!;
            var spray = hole.GetChild(2).GetComponent<ParticleSystem>()!;
            Assert.NotNull(pit.Sprite);
            Assert.NotNull(rim.Sprite);
            Assert.NotSame(pit.Sprite, rim.Sprite);
            Assert.False(spray.PlayOnStart || spray.Loop);
            Assert.True(spray.Bursts.Count > 0);
            var controller = hole.GetComponent<Animator>()!.Controller!;
            // The default state has to come first, because a copy stays hidden in it until a hit
            // is played.
            Assert.Equal(EnemyPropClips.BulletHoleDefault, controller.Base.States[0].Name);
            Assert.True(controller.Base.StateIndex(EnemyPropClips.BulletHoleHit) >= 0);
            // Index 0 is the small hole and 1 the large. The final check compares widths: beside a
            // small pit 0.2 wide, the large one must be wider than 0.26.
            sizes[size] = pit.Sprite!.Size.X;
        }
        Assert.True(sizes[1] > sizes[0] * 1.3f, "the large hole should read bigger than the small one");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_hole_copy_is_hidden_until_hit_then_punches_in_and_settles_into_one_picture_at_its_size(int size)
    {
        var (scene, runner) = Build();
        var template = scene.FindObject(EnemyStageBuilder.BulletHoleHolderName)!.GetChild(size);
        var hole = scene.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        // Nothing has been played yet, so these frames show that the default state hides the hole
        // by itself.
        Run(runner, 3);
        var pit = hole.GetChild(0).GetComponent<SpriteRenderer>()!;
        var rim = hole.GetChild(1).GetComponent<SpriteRenderer>()!;
        Assert.False(pit.IsVisible || rim.IsVisible);

        hole.Transform.Position = new Vector3(1f, 7f, 0f);
        hole.GetChild(2).GetComponent<ParticleSystem>()!.Play();
        // Time 0 starts the clip from its beginning, and the first pose reaches scale and
        // visibility in the RunFrame that follows.
        hole.GetComponent<Animator>()!.Play(EnemyPropClips.BulletHoleHit, 0, 0f);
        runner.RunFrame();
        Assert.True(pit.IsVisible && rim.IsVisible);
        Assert.True(pit.Transform.LocalScale.X > 1.1f, "the hole should punch in oversized");
        Assert.True(hole.GetChild(2).GetComponent<ParticleSystem>()!.ParticleCount > 0);
        // The 30 extra frames look past the clip's end, where the last pose must hold. The scales
        // are compared exactly, so the clip has to finish on precisely 1.
        Run(runner, EnemyPropClips.BulletHoleHit_Frames + 30);
        Assert.True(pit.IsVisible);
        Assert.Equal(Vector3.One, pit.Transform.LocalScale);
        Assert.Equal(Vector3.One, rim.Transform.LocalScale);
        // The fresh tear has faded into the wound's own ring: what stays is the wound's one picture, the one a
        // corpse's fade reaches, so nothing of the wound outlives the body.
        Assert.Equal(0f, rim.Color.A, 3);
        // Sets the pit's alpha by hand in place of a corpse's fade, then steps a frame to see that
        // the rim does not come back.
        pit.Color = pit.Color with { A = 0f };
        runner.RunFrame();
        Assert.Equal(0f, rim.Color.A, 3);
        // The clip animates the children and leaves the root alone, so whoever places the hole
        // decides its position.
        Assert.Equal(new Vector3(1f, 7f, 0f), hole.Transform.Position);

        // Used again later, it punches in again.
        hole.GetComponent<Animator>()!.Play(EnemyPropClips.BulletHoleHit, 0, 0f);
        runner.RunFrame();
        Assert.True(pit.Transform.LocalScale.X > 1.1f);
    }

    // ---- score pop-ups ----

    private static scrManage_Score ScoreManager(GameScene scene) =>
        scene.FindObject(EnemyStageBuilder.ScoreManagerName)!.GetComponent<scrManage_Score>()!;

    [Fact]
    public void The_score_manager_has_the_three_pictures_and_a_parked_template_and_makes_twenty_pop_ups_at_start()
    {
        var (scene, _) = Build();
        var manager = ScoreManager(scene);
        Sprite[] pictures = [manager.m_spScore_1!, manager.m_spScore_2!, manager.m_spScore_3!];
        Assert.Equal(3, pictures.Distinct().Count());
        // sp1 shows 500, sp2 300 and sp3 100.
        Assert.Contains("500", pictures[0].Name);
        Assert.Contains("300", pictures[1].Name);
        Assert.Contains("100", pictures[2].Name);

        var template = manager.m_scrScroe!;
        Assert.False(template.SceneObject.ActiveInHierarchy);
        Assert.True(template.SceneObject.ActiveSelf);
        Assert.Equal(SceneLayout.ParkingPoint, template.Transform.Position);
        var controller = template.GetComponent<Animator>()!.Controller!;
        Assert.Null(controller.Base.States[0].Clip);   // an idle first state: nothing shows before a request
        Assert.True(controller.Base.StateIndex(scrScore.ViewState) >= 0);

        var pool = scrManage_Score.m_lstScore!;
        Assert.Equal(scrManage_Score.PoolSize, pool.Count);
        // Comparing the distinct count rules out a pop-up that sits in the pool twice and could be
        // given two scores at once.
        Assert.Equal(scrManage_Score.PoolSize, pool.Distinct().Count());
        foreach (var popup in pool)
        {
            // Unlike the template, idle pool entries are active and have no parent; they go unseen
            // because their picture's alpha is 0.
            Assert.True(popup.SceneObject.ActiveInHierarchy);
            Assert.Null(popup.Transform.Parent);
            Assert.Equal(SceneLayout.ParkingPoint, popup.Transform.Position);
            Assert.Equal(0f, popup.SceneObject.GetChild(0).GetComponent<SpriteRenderer>()!.Color.A);
        }
    }

    [Theory]
    [InlineData(0, "500")]
    [InlineData(1, "300")]
    [InlineData(2, "100")]
    public void A_pop_up_shows_its_score_where_the_kill_was_pops_past_full_size_rises_fades_and_reports_its_end_once(int type, string text)
    {
        var (scene, runner) = Build();
        var at = new Vector3(-1f, 8.4f, 0f);
        scrManage_Score.StartScoreView(at, type);
        // In a freshly filled pool the first request takes entry 0.
        var popup = scrManage_Score.m_lstScore![0];
        var view = popup.SceneObject.GetChild(0);
        var shown = view.GetComponent<SpriteRenderer>()!;

        float biggest = 0f, highest = float.NegativeInfinity, brightest = 0f;
        int frames = 0, endSeenAt = -1;
        var picturesShown = new HashSet<string>();
        for (; frames < 120; frames++)
        {
            runner.RunFrame();
            // Names are collected only while the picture is visible, so a sprite swapped while
            // faded out does not count. The later comparison then demands a single picture for the
            // whole visible time.
            if (shown.Color.A > 0.01f) picturesShown.Add(shown.Sprite!.Name);
            biggest = MathF.Max(biggest, view.Transform.LocalScale.X);
            highest = MathF.Max(highest, view.Transform.Position.Y);
            brightest = MathF.Max(brightest, shown.Color.A);
            // Records the first frame after frame 0 on which the pop-up is free. If that never
            // happens the value stays -1 and fails the range check below, which tolerates an end
            // up to 2 frames before ScoreView_Gone.
            if (endSeenAt < 0 && frames > 0 && !popup.m_PlayingFlag) endSeenAt = frames;
            Assert.Equal(at, popup.Transform.Position);   // the pop-up itself never moves
        }
        var manager = ScoreManager(scene);
        var expected = type switch { 0 => manager.m_spScore_1!, 1 => manager.m_spScore_2!, _ => manager.m_spScore_3! };
        Assert.Contains(text, expected.Name);
        Assert.Equal([expected.Name], picturesShown);
        Assert.True(biggest > 1.1f, "the picture should pop in past its full size");
        Assert.InRange(highest - at.Y, 0.45f, 0.8f);
        Assert.Equal(1f, brightest, 2);
        // Over, the picture is gone and the pop-up is free again.
        Assert.InRange(endSeenAt, EnemyPropClips.ScoreView_Gone - 2, EnemyPropClips.ScoreView_Frames);
        Assert.Equal(0f, shown.Color.A, 3);
        Assert.False(popup.m_PlayingFlag);
    }

    [Fact]
    public void A_pop_up_asked_for_an_unknown_type_shows_the_picture_it_showed_last()
    {
        var (scene, runner) = Build();
        var pool = scrManage_Score.m_lstScore!;
        // Goes through the whole pool once with type 0, so each entry has shown 500 and the next
        // request comes round to entry 0.
        for (int i = 0; i < scrManage_Score.PoolSize; i++) scrManage_Score.StartScoreView(new Vector3(0f, 8f, 0f), 0);
        Run(runner, 80);
        // Entry 0 again: an unknown type keeps its 500.
        scrManage_Score.StartScoreView(new Vector3(2f, 8f, 0f), 3);
        // Ten frames in, the pop-up must be visible again, which shows that a type outside 0 to 2
        // is still carried out and not ignored.
        Run(runner, 10);
        Assert.Equal(ScoreManager(scene).m_spScore_1, pool[0].SceneObject.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(pool[0].SceneObject.GetChild(0).GetComponent<SpriteRenderer>()!.Color.A > 0.5f);
    }

    // ---- clip marks ----

    public static TheoryData<string> PropControllers => new() { "BulletHole_Small", "BulletHole_Large", "ScorePopup" };

    [Theory]
    [MemberData(nameof(PropControllers))]
    public void Every_mark_of_the_props_clips_lies_before_its_clips_end(string templateName)
    {
        var (scene, _) = Build();
        var controller = scene.FindObject(templateName)!.GetComponent<Animator>()!.Controller!;
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
            {
                // An empty idle state has no marks and no length to compare.
                if (state.Clip == null) continue;
                Assert.False(state.Loop, $"{state.Name} should play once");
                foreach (var e in state.Clip.Events)
                    Assert.True(e.Time < state.Clip.Length, $"{state.Name}: {e.MethodName}({e.Value}) at {e.Time}s of {state.Clip.Length}s");
            }
    }

    [Fact]
    public void The_view_clip_reports_its_end_with_the_value_1_exactly_once()
    {
        var (scene, _) = Build();
        var layer = ScoreManager(scene).m_scrScroe!.GetComponent<Animator>()!.Controller!.Base;
        var clip = layer.States[layer.StateIndex(scrScore.ViewState)].Clip!;
        // Marks name their handler as text, so nameof makes this search follow a rename of the
        // method in scrScore.
        var ends = clip.Events.Where(e => e.MethodName == nameof(scrScore.AnimeEvent_View)).ToList();
        Assert.Single(ends);
        Assert.Equal(1, ends[0].Value);
        // The picture has faded out by then, so the pop-up is not handed out while it still shows.
        Assert.True(ends[0].Time >= AnimationClip.FrameTime(EnemyPropClips.ScoreView_Gone));
    }
}
