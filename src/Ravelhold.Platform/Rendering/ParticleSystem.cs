using System.Numerics;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Platform.Rendering;

/// <summary>A float drawn uniformly from [Min, Max] (both ends included); a constant when they are equal.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>Always <paramref name="value"/>.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    // Equal ends draw nothing, so a constant setting leaves the visual random stream alone.
    internal float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle. In world space or in the emitter's local space, as the system simulates.</summary>
public struct Particle
{
    /// <summary>World position, or local to the emitter when it does not simulate in world space.</summary>
    public Vector3 Position;
    /// <summary>Units per second, in the same space as <see cref="Position"/>.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since birth.</summary>
    public float Age;
    /// <summary>Seconds it lives, drawn at birth from the system's start lifetime.</summary>
    public float Lifetime;
    /// <summary>Size at birth in world units; the drawn size follows the system's end size factor.</summary>
    public float StartSize;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Min(Age / Lifetime, 1f) : 1f;
}

/// <summary>
/// Short visual effects: sparks, smoke, fire trails. Particles live in a buffer sized once by
/// <see cref="MaxParticles"/> and are stepped by <see cref="RenderRegistry.Update"/> each frame, drawing from the
/// scene's visual random stream so effects never change the game's own random sequence.
/// Emission runs in cycles of <see cref="Duration"/> seconds: a steady <see cref="EmissionRate"/> plus the
/// <see cref="Bursts"/> of each cycle; a non-looping system emits one cycle and then plays out its particles.
/// </summary>
public sealed class ParticleSystem : WorldRenderer
{
    /// <summary>Standard downward acceleration that <see cref="GravityScale"/> multiplies.</summary>
    public const float Gravity = 9.81f;

    private int _maxParticles = 64;

    // Runtime state: a copy starts idle with its own buffer (allocated when it registers).
    [CloneSkip] private Particle[]? _particles;
    [CloneSkip] private int _count;
    [CloneSkip] private bool _emitting;
    [CloneSkip] private bool _playing;
    [CloneSkip] private bool _autoPlayed;
    [CloneSkip] private float _cycleTime;
    [CloneSkip] private float _rateCarry;

    /// <summary>Capacity of the particle buffer; particles beyond it are not emitted. Changing it clears the system.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == _maxParticles && _particles != null) return;
            _maxParticles = value;
            _particles = new Particle[value];
            _count = 0;
        }
    }

    /// <summary>Start playing when first stepped while active (and again after each re-activation).</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Whether the emission cycle starts over at its end; false emits one cycle.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts of each cycle; times in [0, <see cref="Duration"/>).</summary>
    public List<ParticleBurst> Bursts { get; } = new(2);

    /// <summary>Seconds each particle lives, drawn at birth.</summary>
    public FloatRange StartLifetime { get; set; } = FloatRange.Constant(1f);
    /// <summary>Speed at birth in world units per second, drawn per particle.</summary>
    public FloatRange StartSpeed { get; set; } = FloatRange.Constant(2f);
    /// <summary>Size at birth in world units, drawn per particle.</summary>
    public FloatRange StartSize { get; set; } = FloatRange.Constant(0.1f);

    /// <summary>Size at the end of life as a fraction of the start size (1: constant).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Colour over lifetime: from <see cref="StartColor"/> at birth to <see cref="EndColor"/> at death.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the end of a particle's life (see <see cref="StartColor"/>).</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Gravity"/>; 0 lets particles fly straight.</summary>
    public float GravityScale { get; set; }

    /// <summary>Emission direction in degrees in the emitter's xy plane: 0 its local +x, 90 its local +y.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width in degrees of the cone particles leave in, centred on <see cref="Direction"/>; 360 all round.</summary>
    public float SpreadAngle { get; set; } = 30f;

    /// <summary>Particles are born anywhere within this radius of the emitter (0: at its position).</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Live particles stay where they were born when the emitter moves; false makes them follow it.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    /// <summary>Optional picture for each particle; without one the drawer shows a soft dot.</summary>
    public Sprite? Sprite { get; set; }

    /// <inheritdoc/>
    public override RendererKind Kind => RendererKind.Particles;

    /// <summary>Drawn only while particles live.</summary>
    protected override bool HasContent => _count > 0;

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>, or until a non-looping cycle has ended and its particles died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The emission cycle runs (rate and bursts).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, for the drawer.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts an emission cycle from its beginning; a system that is still emitting carries on unchanged.</summary>
    public void Play()
    {
        _playing = true;
        if (_emitting) return;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var random = Scene.Services.VisualRandom;
        for (int i = 0; i < count; i++) Spawn(random);
    }

    /// <summary>Where <paramref name="p"/> is in the world, whatever space the system simulates in.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>
    /// <paramref name="p"/>'s colour at its age, between <see cref="StartColor"/> and <see cref="EndColor"/>.
    /// </summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.NormalizedAge);

    /// <summary>
    /// <paramref name="p"/>'s size at its age in world units, from its start size towards <see cref="EndSizeFactor"/>
    /// times it.
    /// </summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.NormalizedAge);

    /// <summary>
    /// Adds a burst of <paramref name="count"/> particles <paramref name="time"/> seconds into each cycle.
    /// </summary>
    public void AddBurst(float time, int count) => Bursts.Add(new ParticleBurst(time, count));

    internal override void OnAttached()
    {
        _particles ??= new Particle[_maxParticles];
        base.OnAttached();
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active) return;
        // A switched-off effect leaves nothing behind and restarts from scratch when switched on again.
        _emitting = false;
        _playing = false;
        _autoPlayed = false;
        _count = 0;
    }

    /// <summary>One frame: age and move the live particles, then emit what the cycle asks for.</summary>
    internal void Simulate(float dt, RandomSource random)
    {
        if (PlayOnStart && !_autoPlayed)
        {
            _autoPlayed = true;
            Play();
        }

        StepParticles(dt);

        if (_emitting) RunCycle(dt, random);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void StepParticles(float dt)
    {
        var buffer = _particles!;
        Vector3 g = new(0f, -Gravity * GravityScale, 0f);
        if (!SimulateInWorldSpace && GravityScale != 0f) g = Transform.InverseTransformDirection(g);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref buffer[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                buffer[i] = buffer[--_count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private void RunCycle(float dt, RandomSource random)
    {
        if (EmissionRate > 0f)
        {
            _rateCarry += EmissionRate * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            for (int i = 0; i < n; i++) Spawn(random);
        }

        // Bursts fire when the cycle time crosses them: [start, end) of this frame, so none fires twice or is missed.
        float start = _cycleTime;
        float end = start + dt;
        float duration = Duration;
        EmitBursts(start, Math.Min(end, duration), random);
        _cycleTime = end;
        if (end < duration) return;
        if (Loop && duration > 0f)
        {
            _cycleTime = Math.Min(end - duration, duration);
            EmitBursts(0f, _cycleTime, random);
        }
        else _emitting = false;
    }

    private void EmitBursts(float from, float to, RandomSource random)
    {
        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst.Time >= from && burst.Time < to)
                for (int i = 0; i < burst.Count; i++) Spawn(random);
        }
    }

    private void Spawn(RandomSource random)
    {
        var buffer = _particles ??= new Particle[_maxParticles];
        if (_count >= buffer.Length) return;

        float half = SpreadAngle * 0.5f;
        float angle = (Direction + (half > 0f ? random.Range(-half, half) : 0f)) * (MathF.PI / 180f);
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        var offset = Vector3.Zero;
        if (ShapeRadius > 0f)
        {
            float r = ShapeRadius * MathF.Sqrt(random.Value);
            float a = random.Range(0f, MathF.PI * 2f);
            offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        }
        float speed = StartSpeed.Pick(random);

        ref var p = ref buffer[_count++];
        p.Age = 0f;
        p.Lifetime = StartLifetime.Pick(random);
        p.StartSize = StartSize.Pick(random);
        if (SimulateInWorldSpace)
        {
            var t = Transform;
            p.Position = t.Position + t.TransformDirection(offset);
            p.Velocity = t.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
    }
}
