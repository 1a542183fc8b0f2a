using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>
/// The enemies' ground in the built scene: who meets whom, where the floors are, and the stage points whose
/// positions the enemies' rules compare.
/// </summary>
public sealed class EnemyStageSceneTests : IDisposable
{
    public void Dispose() => GameStatics.ResetAll();

    private static (GameScene Scene, scrMain Main) Build(int screenWidth = 1280, int screenHeight = 720)
    {
        var game = new TestGame(screenWidth: screenWidth, screenHeight: screenHeight).OneFrameIn();
        return (game.Scene, game.Main);
    }

    // ---- layers ----

    public static TheoryData<string, string[]> Meetings => new()
    {
        { EnemyStageBuilder.EnemyUpLayer, [PlayerBuilder.PlayerLayer, PlayerBuilder.BulletLayer] },
        { EnemyStageBuilder.EnemyDownLayer, [PlayerBuilder.PlayerLayer, PlayerBuilder.BulletLayer] },
        { EnemyStageBuilder.MoveCtlUpLayer, [EnemyStageBuilder.FloorLayer, EnemyStageBuilder.EnemyStopLayer, EnemyStageBuilder.MoveCtlUpLayer] },
        { EnemyStageBuilder.MoveCtlDownLayer, [EnemyStageBuilder.FloorLayer, EnemyStageBuilder.EnemyStopLayer, EnemyStageBuilder.MoveCtlDownLayer] },
        { EnemyStageBuilder.EnemyStopLayer, [EnemyStageBuilder.MoveCtlUpLayer, EnemyStageBuilder.MoveCtlDownLayer] },
        { EnemyStageBuilder.EnemyWeaponLayer, [EnemyStageBuilder.FloorLayer, PlayerBuilder.PlayerLayer, PlayerBuilder.BulletLayer] },
        {
            EnemyStageBuilder.FloorLayer,
            [EnemyStageBuilder.MoveCtlUpLayer, EnemyStageBuilder.MoveCtlDownLayer, EnemyStageBuilder.EnemyWeaponLayer, EffectsBuilder.DebrisLayer, CarryManBuilder.MoveLayerName]
        },
        // The carrier's body stands on the floors and meets nothing else: not the stop wall, not the enemies' bodies.
        { CarryManBuilder.MoveLayerName, [EnemyStageBuilder.FloorLayer] },
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void Each_enemy_layer_meets_exactly_the_layers_it_must(string layer, string[] expected)
    {
        var (scene, _) = Build();
        var table = scene.Layers;
        int index = table.IndexOf(layer);
        var met = new List<string>();
        for (int other = 0; other < LayerTable.MaxLayers; other++)
            if (table.Collides(index, other)) met.Add(table.NameOf(other));
        Assert.Equal(expected.Order(StringComparer.Ordinal), met.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Debris_still_meets_the_street_under_the_player_and_now_the_enemy_floors_too()
    {
        var (scene, _) = Build();
        var t = scene.Layers;
        int debris = t.IndexOf(EffectsBuilder.DebrisLayer);
        Assert.True(t.Collides(debris, t.IndexOf(PlayerBuilder.PieceFloorLayer)));
        Assert.True(t.Collides(debris, t.IndexOf(EnemyStageBuilder.FloorLayer)));
        Assert.False(t.Collides(debris, debris));
    }

    // ---- floors ----

    public static TheoryData<string, float, float, float> Floors => new()
    {
        { EnemyStageBuilder.LowerFloorName, -12f, 16f, 6f },
        { EnemyStageBuilder.UpperFloorName, 2f, 16f, 9f },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void The_floors_are_static_solid_boxes_on_the_floor_layer_with_their_tops_at_the_walking_lines(string name, float left, float right, float top)
    {
        var (scene, _) = Build();
        var floor = scene.FindObject(name)!;
        Assert.StartsWith("Floor", floor.Name, StringComparison.Ordinal);
        Assert.Equal(scene.Layers.IndexOf(EnemyStageBuilder.FloorLayer), floor.Layer);
        Assert.Null(floor.GetComponentInChildren<RigidBody2D>());
        var box = floor.GetComponent<BoxCollider2D>()!;
        Assert.False(box.IsTrigger);
        var b = box.Bounds;
        Assert.Equal(left, b.Min.X, 3);
        Assert.Equal(right, b.Max.X, 3);
        Assert.Equal(top, b.Max.Y, 3);
        // Thick enough that a body falling onto it in one step cannot skip it.
        Assert.True(b.Size.Y >= 0.3f, $"{name} is only {b.Size.Y} thick");

        // Along its top a trigger whose name weapons know as a floor: it reaches a little above the walking line, so
        // whatever rests on the floor overlaps it, and no further out than the floor itself.
        Assert.Equal(1, floor.Transform.ChildCount);
        var surface = floor.GetChild(0);
        Assert.StartsWith("Floor", surface.Name, StringComparison.Ordinal);
        Assert.Equal(floor.Layer, surface.Layer);
        var strip = surface.GetComponent<BoxCollider2D>()!;
        Assert.True(strip.IsTrigger);
        Assert.InRange(strip.Bounds.Max.Y, top + 0.01f, top + 0.1f);
        Assert.True(strip.Bounds.Min.Y < top);
        Assert.Equal(left, strip.Bounds.Min.X, 3);
        Assert.Equal(right, strip.Bounds.Max.X, 3);
    }

    [Fact]
    public void The_upper_floor_begins_where_the_painted_walkway_does_and_its_top_is_the_painted_slab_edge()
    {
        var (scene, main) = Build();
        var floor = scene.FindObject(EnemyStageBuilder.UpperFloorName)!.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(StageLayout.UpperWalkwayLeftX, floor.Min.X, 3);
        Assert.Equal(StageLayout.UpperFloorY, floor.Max.Y, 3);
        // Every stage picture shows the slab's lit top edge along the collider's top, over the whole walkway in view:
        // a warm line clearly brighter than the shaded wall just above it.
        for (int i = 0; i < main.m_Manage_BackStage.Transform.ChildCount; i++)
        {
            var picture = main.m_Manage_BackStage.GetChild(i).GetComponentInChildren<SpriteRenderer>()!.Sprite!.Texture;
            int edge = (int)StageLayout.PixelY(floor.Max.Y) + 1, above = (int)StageLayout.PixelY(floor.Max.Y + 0.25f);
            for (float x = floor.Min.X + 0.2f; x < 9.5f; x += 0.5f)
            {
                int column = (int)StageLayout.PixelX(x);
                var (r, g, b) = Pixel(picture, column, edge);
                var (ar, ag, ab) = Pixel(picture, column, above);
                Assert.True(r > b + 15 && r + g + b > ar + ag + ab + 60,
                    $"picture {i} at x {x}: ({r}, {g}, {b}) under ({ar}, {ag}, {ab}) is not the slab's lit edge");
            }
        }
    }

    private static (int R, int G, int B) Pixel(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    // ---- stage points ----

    private static Vector3 Marker(scrMain main, int group, int index) => main.m_Manage_StagePoint.GetChild(group).GetChild(index).Transform.Position;

    [Fact]
    public void The_stage_point_object_has_its_five_groups_in_order_with_their_markers()
    {
        var (scene, main) = Build();
        var points = main.m_Manage_StagePoint;
        Assert.Same(scene.FindObject(EnemyStageBuilder.StagePointName), points);
        Assert.True(points.ActiveInHierarchy);
        string[] groups = ["DecisionPoints", "DistancePoints", "SpawnPoints", "CarrierPoints", "ItemBoxPoints"];
        int[] least = [5, 2, 5, 2, 2];
        Assert.Equal(groups.Length, points.Transform.ChildCount);
        for (int g = 0; g < groups.Length; g++)
        {
            Assert.Equal(groups[g], points.GetChild(g).Name);
            Assert.True(points.GetChild(g).Transform.ChildCount >= least[g], $"{groups[g]} has too few markers");
        }
        Assert.Equal(5, points.GetChild(0).Transform.ChildCount);
        Assert.Equal(2, points.GetChild(1).Transform.ChildCount);
        Assert.Equal(5, points.GetChild(2).Transform.ChildCount);
    }

    [Fact]
    public void The_decision_markers_sit_where_the_walking_rules_need_them()
    {
        var (scene, main) = Build();
        float stop = Marker(main, 0, 0).X, melee = Marker(main, 0, 1).X, divide = Marker(main, 0, 2).X;
        var floorMarker = Marker(main, 0, 3);
        float throwLimit = Marker(main, 0, 4).X;
        float playerX = main.m_Player.Transform.Position.X;
        var walkway = scene.FindObject(EnemyStageBuilder.UpperFloorName)!.GetComponent<BoxCollider2D>()!.Bounds;
        var street = scene.FindObject(EnemyStageBuilder.LowerFloorName)!.GetComponent<BoxCollider2D>()!.Bounds;
        float right = ViewRight(main);

        // An upper walker stops with its whole body still on the walkway, even after sliding on when it lets go of
        // the walk, and in view, so its throw is seen.
        Assert.InRange(stop - WalkSlide - EnemyHalfWidth, walkway.Min.X, right);
        // A street walker stops in front of the player, close enough to strike it.
        Assert.InRange(melee - playerX, 1f, 2.5f);
        // The jump-attack window (floor marker x to divide) and the throwing window (divide to throw limit) follow
        // one another right of the melee line, and the throwing window ends in view.
        Assert.True(melee < floorMarker.X && floorMarker.X < divide && divide < throwLimit && throwLimit < right,
            $"melee {melee}, floor marker {floorMarker.X}, divide {divide}, throw limit {throwLimit}, view edge {right}");
        // The floor marker's height parts a body standing on the street from one standing on the walkway.
        Assert.InRange(floorMarker.Y, street.Max.Y + EnemyHalfHeight + 0.3f, walkway.Max.Y + EnemyHalfHeight - 0.3f);
        // A body that has dropped off the walkway is counted on the street before it lands there.
        Assert.True(floorMarker.Y < walkway.Min.Y + EnemyHalfHeight, "a body hanging under the walkway's slab would still count as up");
    }

    /// <summary>Half the enemies' movement body (about 0.8 × 1.8, centred on its origin).</summary>
    private const float EnemyHalfWidth = 0.4f, EnemyHalfHeight = 0.9f;

    /// <summary>How far a walker at its fastest slides on the street's friction once its walk is let go (measured: about 0.5).</summary>
    private const float WalkSlide = 0.7f;

    private static float ViewRight(scrMain main)
    {
        var camera = main.m_MainCamera;
        return camera.ViewportToWorld(new Vector3(1f, 0.5f, -camera.Transform.Position.Z)).X;
    }

    [Fact]
    public void The_distance_zones_part_the_street_between_the_player_and_the_walkway_edge()
    {
        var (_, main) = Build();
        float near = Marker(main, 1, 0).X, far = Marker(main, 1, 1).X;
        float playerX = main.m_Player.Transform.Position.X, melee = Marker(main, 0, 1).X, throwLimit = Marker(main, 0, 4).X;
        Assert.True(melee < near && near < far && far < throwLimit, $"near {near}, far {far}");
        Assert.True(near - playerX > 3f, "the near zone should not shrink to the melee range");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Spawn_points_lie_off_screen_to_the_right_over_both_floors_in_increasing_x(int width, int height)
    {
        var (scene, main) = Build(width, height);
        var walkway = scene.FindObject(EnemyStageBuilder.UpperFloorName)!.GetComponent<BoxCollider2D>()!.Bounds;
        var street = scene.FindObject(EnemyStageBuilder.LowerFloorName)!.GetComponent<BoxCollider2D>()!.Bounds;
        float right = ViewRight(main);
        float last = float.NegativeInfinity;
        for (int i = 0; i < 5; i++)
        {
            var p = Marker(main, 2, i);
            Assert.True(p.X - EnemyHalfWidth > right, $"spawn {i} at x {p.X} shows at the view's edge {right}");
            Assert.True(p.X + EnemyHalfWidth < MathF.Min(walkway.Max.X, street.Max.X), $"spawn {i} at x {p.X} is past the end of a floor");
            Assert.True(p.X > last);
            Assert.Equal(0f, p.Z);
            last = p.X;
        }
    }

    [Fact]
    public void The_carrier_runs_across_the_street_from_off_screen_and_the_item_box_drops_from_above_the_view()
    {
        var (_, main) = Build();
        float right = ViewRight(main);
        var camera = main.m_MainCamera;
        float top = camera.ViewportToWorld(new Vector3(0.5f, 1f, -camera.Transform.Position.Z)).Y;
        var start = Marker(main, 3, 0);
        var leftLimit = Marker(main, 3, 1);
        Assert.True(start.X > right && leftLimit.X < -right, $"carrier lane {leftLimit.X}…{start.X}");
        Assert.InRange(start.Y, SceneLayout.LowerFloorY, SceneLayout.LowerFloorY + 1.5f);
        var drop = Marker(main, 4, 0);
        var loss = Marker(main, 4, 1);
        Assert.True(drop.Y > top, "the item box should appear from above the view");
        Assert.InRange(drop.X, main.m_Player.Transform.Position.X + 2f, right - 2f);
        Assert.True(loss.Y < SceneLayout.LowerFloorY, "a box resting on the street must not count as lost");
    }
}
