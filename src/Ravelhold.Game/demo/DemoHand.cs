using System.Numerics;

namespace Ravelhold.Game.Demo;

/// <summary>
/// The demo's hand on the mouse: the pointer is pulled toward a goal like a hand, speeding up and slowing down (a
/// damped spring that also follows the goal's own motion, so a walking head is tracked without lag), never faster
/// than <see cref="DemoPlayer.PointerSpeed"/> a frame and never turning its speed round faster than a wrist can. A
/// faint tremor from the player's own seed keeps a resting hand alive without making it jump.
/// </summary>
internal sealed class DemoHand
{
    /// <summary>How hard the hand pulls toward its goal, a share of the distance a frame.</summary>
    public const float Pull = 0.045f;

    /// <summary>How hard it brakes, a share of its speed that does not match the goal's a frame: a touch under critical, so it settles with a small overshoot.</summary>
    public const float Brake = 0.36f;

    /// <summary>The most its speed changes in one frame, pixels a frame.</summary>
    public const float MaxSpeedChange = 5f;

    /// <summary>The tremor's reach, pixels a frame.</summary>
    public const float Tremor = 0.25f;

    private readonly DemoRandom _random;
    private Vector2 _velocity;

    public DemoHand(DemoRandom random) => _random = random;

    /// <summary>Where the pointer is, screen pixels, origin bottom left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>How fast it moves, pixels a frame.</summary>
    public Vector2 Velocity => _velocity;

    public void Place(Vector2 at)
    {
        Position = at;
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// One frame's travel toward <paramref name="goal"/>, which itself moves by <paramref name="goalVelocity"/> a
    /// frame; true once the hand is on it and nearly still.
    /// </summary>
    public bool MoveToward(Vector2 goal, Vector2 goalVelocity)
    {
        var off = goal - Position;
        var change = off * Pull + (goalVelocity - _velocity) * Brake;
        float c = change.Length();
        if (c > MaxSpeedChange) change *= MaxSpeedChange / c;
        _velocity += change;
        float v = _velocity.Length();
        if (v > DemoPlayer.PointerSpeed) _velocity *= DemoPlayer.PointerSpeed / v;
        var step = _velocity + new Vector2(_random.Between(-Tremor, Tremor), _random.Between(-Tremor, Tremor));
        float s = step.Length();
        if (s > DemoPlayer.PointerSpeed) step *= DemoPlayer.PointerSpeed / s;
        Position += step;
        return Vector2.Distance(Position, goal) < 3f && (_velocity - goalVelocity).Length() < 1f;
    }

    /// <summary>Keeps the pointer inside the screen, as a pointer is.</summary>
    public void Clamp(float width, float height)
    {
        var p = Vector2.Clamp(Position, Vector2.Zero, new Vector2(width - 1f, height - 1f));
        if (p == Position) return;
        Position = p;
        _velocity = Vector2.Zero;
    }
}

/// <summary>The demo's own random source (xorshift), seeded by its options: apart from the game's, so its choices replay.</summary>
internal sealed class DemoRandom
{
    private ulong _state;

    public DemoRandom(ulong seed) => _state = seed == 0 ? 0x2545F4914F6CDD1DUL : seed;

    public ulong Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return _state;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Between(float min, float max) => min + (max - min) * ((Next() >> 40) / (float)(1UL << 24));

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public int Range(int min, int max) => min + (int)(Next() % (ulong)Math.Max(1, max - min));
}
