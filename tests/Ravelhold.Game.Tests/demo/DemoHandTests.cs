using System.Numerics;
using Ravelhold.Game.Demo;

namespace Ravelhold.Game.Tests.Demo;

/// <summary>The demo's hand on its own: it eases onto a target as a hand does, with no snap and little overshoot.</summary>
public class DemoHandTests
{
    [Theory]
    [InlineData(60f)]
    [InlineData(300f)]
    [InlineData(900f)]
    public void From_rest_it_speeds_up_slows_down_and_settles_on_the_goal(float distance)
    {
        var hand = new DemoHand(new DemoRandom(42));
        var start = new Vector2(100f, 300f);
        hand.Place(start);
        var goal = start + new Vector2(distance, distance * 0.3f);
        float length = Vector2.Distance(start, goal);
        var speeds = new List<float>();
        float overshoot = 0f;
        int arrived = -1;
        for (int f = 0; f < 240 && arrived < 0; f++)
        {
            var before = hand.Position;
            if (hand.MoveToward(goal, Vector2.Zero)) arrived = f;
            speeds.Add(Vector2.Distance(before, hand.Position));
            // How far past the goal along the way it went.
            float along = Vector2.Dot(hand.Position - start, (goal - start) / length);
            overshoot = MathF.Max(overshoot, along - length);
        }
        Assert.True(arrived > 0, "never settled");
        // No snap: the first frame's step is small, and the speed changes by at most a wrist's worth a frame.
        Assert.True(speeds[0] <= DemoHand.MaxSpeedChange + 1f, $"first step {speeds[0]}");
        for (int i = 1; i < speeds.Count; i++)
            Assert.True(MathF.Abs(speeds[i] - speeds[i - 1]) <= DemoHand.MaxSpeedChange + 1f, $"speed jumped at frame {i}");
        Assert.All(speeds, s => Assert.True(s <= DemoPlayer.PointerSpeed + 1e-3f));
        // The fastest part is in the middle of the move, not at its ends.
        int peak = speeds.IndexOf(speeds.Max());
        Assert.InRange(peak, 1, speeds.Count - 2);
        Assert.True(overshoot < 0.1f * length + 3f, $"overshot by {overshoot} px on {length} px");
        Assert.True(arrived < 120, $"took {arrived} frames");
    }

    [Fact]
    public void It_follows_a_moving_goal_without_falling_behind()
    {
        var hand = new DemoHand(new DemoRandom(3));
        var goal = new Vector2(600f, 400f);
        hand.Place(goal);
        var velocity = new Vector2(-1.5f, 0f);
        float worst = 0f;
        for (int f = 0; f < 300; f++)
        {
            goal += velocity;
            hand.MoveToward(goal, velocity);
            if (f > 30) worst = MathF.Max(worst, Vector2.Distance(hand.Position, goal));
        }
        Assert.True(worst < 3f, $"fell {worst} px behind a walking head");
    }
}
