/*
 * Sets up the physics layers, floors, marker groups and weapon and bullet-hole templates that the
 * enemies need. Build does it in one pass: layers come first because the floors and weapons are
 * given their indexes, then each group of objects is made under its own root. The roots and layer
 * indexes go back to the caller in one EnemyStage, so it need not look them up by name.
 */
using System.Numerics;
using Ravelhold.Game.Art;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game;

// A stand-in for the enemies' stage (floors, markers, weapon and hole templates) until the real builder lands;
// the same hand-over, plain pictures. This file goes when that builder is merged.

public readonly record struct EnemyLayers(int EnemyUp, int EnemyDown, int MoveCtlUp, int MoveCtlDown, int Floor, int EnemyWeapon);

public readonly record struct EnemyStage(SceneObject StagePoint, SceneObject EnemyWeapons, SceneObject BulletHoles, EnemyLayers Layers);

public static class EnemyStageBuilder
{
    public static EnemyStage Build(GameScene scene, scrMain main, ArtLibrary art)
    {
        var t = scene.Layers;
        int up = t.Define("Enemy_Up"), down = t.Define("Enemy_Down"), moveUp = t.Define("MoveCtlUp"), moveDown = t.Define("MoveCtlDown");
        int floor = t.Define("EnemyFloor"), weapon = t.Define("EnemyWeapon");
        // These two layers are looked up, not defined, so the player's set-up has to define them
        // before Build runs.
        int player = t.IndexOf(PlayerBuilder.PlayerLayer), bullet = t.IndexOf(PlayerBuilder.BulletLayer);
        // Each row sets a layer against the whole table, so earlier settings for it are
        // overwritten. Where two of these layers meet, both rows give the same answer: movement
        // body against weapon is false from either side, so row order does not matter.
        for (int o = 0; o < LayerTable.MaxLayers; o++)
        {
            t.SetCollides(moveUp, o, o == floor);
            t.SetCollides(moveDown, o, o == floor);
            t.SetCollides(up, o, o == player || o == bullet);
            t.SetCollides(down, o, o == player || o == bullet);
            t.SetCollides(weapon, o, o == floor || o == player || o == bullet);
        }

        // Centre y is half the height below the street, which puts the top face exactly at
        // LowerFloorY; x runs from 2 − 14 = −12 to 16.
        Floor(scene, "Floor_Down", new Vector2(2f, SceneLayout.LowerFloorY - 0.5f), new Vector2(28f, 1f), floor);
        // Spans x 2 to 16 with its top at 8.75 + 0.25 = 9, the height of the first decision
        // marker, which stands 1.2 in from the left edge.
        Floor(scene, "Floor_Up", new Vector2(9f, 9f - 0.25f), new Vector2(14f, 0.5f), floor);

        var stage = scene.CreateObject("Manage_StagePoint");
        Markers(scene, stage, "DecisionPoints", new(3.2f, 9f, 0f), new(-6.3f, 6f, 0f), new(0f, 6f, 0f), new(-4f, 8.2f, 0f), new(7.5f, 6f, 0f));
        Markers(scene, stage, "DistancePoints", new(-3f, 6f, 0f), new(3f, 6f, 0f));
        Markers(scene, stage, "SpawnPoints", new(10.6f, 7f, 0f), new(11.4f, 7f, 0f), new(12.2f, 7f, 0f), new(13f, 7f, 0f), new(13.8f, 7f, 0f));
        // With no points the group is still created, so the groups keep their child order under
        // the stage object.
        Markers(scene, stage, "CarrierPoints");
        Markers(scene, stage, "ItemBoxPoints");

        var weapons = scene.CreateObject("Manage_EnemyWeapon");
        for (int k = 0; k < 3; k++)
        {
            var w = scene.CreateObject(new[] { "WeaponFrame_Axe", "WeaponFrame_Sword", "WeaponFrame_FireBall" }[k], weapons);
            w.Transform.Position = SceneLayout.ParkingPoint;
            w.Layer = weapon;
            var body = w.AddComponent<RigidBody2D>();
            body.Mass = 0.1f;
            // Frozen so that gravity cannot pull the template away from the parking point.
            body.Constraints = BodyConstraints2D.FreezeAll;
            body.ContinuousCollision = true;
            w.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
            // Types run 5, 6, 7 in the order of the names above, and k also picks the picture, so
            // the three must stay in step.
            w.AddComponent<scrEnemyWeapon>().m_WeaponType = 5 + k;
            var frame = scene.CreateObject("Frame", w);
            frame.AddComponent<SpriteRenderer>().Sprite = EnemyArt.Weapon(art, k);
            if (k == 2) frame.AddComponent<ParticleSystem>();
        }

        var holes = scene.CreateObject("Manage_BulletHole");
        foreach (var name in new[] { "BulletHole_A", "BulletHole_C" })
        {
            var o = scene.CreateObject(name, holes);
            o.Transform.Position = SceneLayout.ParkingPoint;
            o.AddComponent<Animator>().Controller = new AnimatorController(name)
                .AddState("BulletHole_Default", new AnimationClip(name + "_Default", 0.1f, loop: true))
                .AddState("BulletHole_Hit", new AnimationClip(name + "_Hit", 0.3f));
            // Creation order fixes the child indexes: hole 0, rim 1, spray 2.
            scene.CreateObject("Hole", o).AddComponent<SpriteRenderer>();
            scene.CreateObject("Rim", o).AddComponent<SpriteRenderer>();
            scene.CreateObject("Spray", o).AddComponent<ParticleSystem>();
        }
        return new EnemyStage(stage, weapons, holes, new EnemyLayers(up, down, moveUp, moveDown, floor, weapon));
    }

    private static void Floor(GameScene scene, string name, Vector2 centre, Vector2 size, int layer)
    {
        var o = scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(centre, 0f);
        o.AddComponent<BoxCollider2D>().Size = size;
    }

    private static void Markers(GameScene scene, SceneObject stage, string group, params Vector3[] points)
    {
        var g = scene.CreateObject(group, stage);
        // The index in the name matches the child index, so reordering the arguments changes which
        // marker each position belongs to.
        for (int i = 0; i < points.Length; i++) scene.CreateObject($"{group}_{i}", g).Transform.Position = points[i];
    }
}
