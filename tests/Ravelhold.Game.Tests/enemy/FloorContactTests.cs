using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Enemy;

/// <summary>
/// The movement body's floor sensor on real physics: which contacts it notes, and that the normal it keeps points
/// up when the body comes down on a floor, so "normal y above 0" means "standing on it".
/// </summary>
public class FloorContactTests
{
    private static (EnemyRig Rig, scrMoveCtlCollider Sensor, RigidBody2D Body) Drop(string obstacleName, Vector2 obstacleCentre, Vector2 obstacleSize,
        Vector2 start, Vector2 velocity, float gravity)
    {
        var rig = new EnemyRig();
        var obstacle = rig.Scene.CreateObject(obstacleName);
        obstacle.LayerName = "EnemyFloor";
        obstacle.Transform.Position = new Vector3(obstacleCentre, 0);
        obstacle.AddComponent<RigidBody2D>().BodyType = BodyType2D.Static;
        obstacle.AddComponent<BoxCollider2D>().Size = obstacleSize;

        var mover = rig.Scene.CreateObject("MoveCtl");
        mover.LayerName = "MoveCtlDown";
        mover.Transform.Position = new Vector3(start, 0);
        var body = mover.AddComponent<RigidBody2D>();
        body.Mass = 0.2f;
        body.GravityScale = gravity;
        body.Constraints = BodyConstraints2D.FreezeRotation;
        mover.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1.8f);
        var sensor = mover.AddComponent<scrMoveCtlCollider>();
        rig.Run(1);
        body.Velocity = velocity;
        return (rig, sensor, body);
    }

    // Away from the rig's own floors.
    private const float Away = 100f;

    [Theory]
    // Dropped from above onto the top face (top at y 1): a landing.
    [InlineData("Floor_X", 0f, 0.5f, 20f, 1f, 0f, 3f, 0f, 0f, 1f, true, 1)]
    [InlineData("Floor", 0f, 0.5f, 20f, 1f, 0f, 3f, 0f, 0f, 1f, true, 1)]
    // Driven sideways into a floor's side face (at x 1.5) with no gravity: noted, but its normal does not point up.
    [InlineData("Floor_Side", 2f, 0f, 1f, 6f, 0f, 0f, 3f, 0f, 0f, true, 0)]
    // Thrown up into a floor's underside (at y 2): noted, its normal points down.
    [InlineData("Floor_Up", 0f, 2.5f, 20f, 1f, 0f, 0f, 0f, 6f, 0f, true, -1)]
    // Names that are not floors, or too short to be tested, are ignored.
    [InlineData("Wall_X", 0f, 0.5f, 20f, 1f, 0f, 3f, 0f, 0f, 1f, false, 0)]
    [InlineData("Floo", 0f, 0.5f, 20f, 1f, 0f, 3f, 0f, 0f, 1f, false, 0)]
    [InlineData("floor_x", 0f, 0.5f, 20f, 1f, 0f, 3f, 0f, 0f, 1f, false, 0)]
    public void The_sensor_notes_floor_contacts_with_a_normal_pointing_from_the_floor_to_the_body(string name,
        float obstacleX, float obstacleY, float obstacleWidth, float obstacleHeight,
        float startX, float startY, float velocityX, float velocityY, float gravity, bool noted, int normalSign)
    {
        var (rig, sensor, _) = Drop(name, new Vector2(Away + obstacleX, obstacleY), new Vector2(obstacleWidth, obstacleHeight),
            new Vector2(Away + startX, startY), new Vector2(velocityX, velocityY), gravity);

        rig.RunUntil(() => sensor.m_CollidedFlag, 240);

        Assert.Equal(noted, sensor.m_CollidedFlag);
        if (!noted) return;
        var n = sensor.m_CollidedNormal;
        switch (normalSign)
        {
            case 1:
                Assert.True(n.Y > 0.9f, $"normal {n}");
                // The floor comes up towards a falling body.
                Assert.True(sensor.m_Velocity.Y > 0f, $"relative velocity {sensor.m_Velocity}");
                break;
            case 0:
                Assert.True(n.X < -0.9f && MathF.Abs(n.Y) < 0.1f, $"normal {n}");
                break;
            default:
                Assert.True(n.Y < -0.9f, $"normal {n}");
                break;
        }
    }

    [Fact]
    public void Nothing_in_the_sensor_clears_its_flag_and_a_later_contact_replaces_the_normal()
    {
        var (rig, sensor, body) = Drop("Floor_Low", new Vector2(Away, 0.5f), new Vector2(20f, 1f), new Vector2(Away, 3f), Vector2.Zero, 1f);
        Assert.True(rig.RunUntil(() => sensor.m_CollidedFlag, 240));
        rig.Run(60);
        Assert.True(sensor.m_CollidedFlag);

        // Lifted clear and driven into a wall: the newer contact's sideways normal is the one kept.
        var wall = rig.Scene.CreateObject("Floor_Wall");
        wall.LayerName = "EnemyFloor";
        wall.Transform.Position = new Vector3(Away + 3f, 8f, 0f);
        wall.AddComponent<RigidBody2D>().BodyType = BodyType2D.Static;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 4f);
        body.GravityScale = 0f;
        body.Transform.Position = new Vector3(Away, 8f, 0f);
        rig.Run(1);
        body.Velocity = new Vector2(3f, 0f);
        Assert.True(rig.RunUntil(() => sensor.m_CollidedNormal.Y < 0.5f, 120));
        Assert.True(sensor.m_CollidedNormal.X < -0.9f);
    }
}
