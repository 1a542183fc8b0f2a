using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Animation;

/// <summary>
/// Advances every enabled animator on an active object once per frame, after the delayed calls. Animators
/// join when attached and leave when destroyed; the list is compacted between updates, never during one.
/// </summary>
public sealed class AnimationSystem
{
    private readonly GameScene _scene;
    private readonly List<Animator> _animators = new(64);
    private bool _needsCompaction;

    /// <summary>The animation phase of <paramref name="scene"/>; the scene makes its own.</summary>
    public AnimationSystem(GameScene scene) => _scene = scene;

    private int _updateCount;

    /// <summary>True while the animators are being advanced; a Play made then starts moving at the next update.</summary>
    public bool IsUpdating { get; private set; }

    /// <summary>The number of the update under way (from 1), or 0 between updates.</summary>
    internal int CurrentUpdate => IsUpdating ? _updateCount : 0;

    /// <summary>Animators in the scene, for leak checks.</summary>
    public int AnimatorCount
    {
        get
        {
            int n = 0;
            foreach (var a in _animators)
                if (a.Registered) n++;
            return n;
        }
    }

    internal void Register(Animator animator)
    {
        if (animator.Registered) return;
        animator.Registered = true;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        if (!animator.Registered) return;
        animator.Registered = false;
        _needsCompaction = true;
    }

    internal void Update(float dt)
    {
        if (_needsCompaction) Compact();
        _updateCount++;
        IsUpdating = true;
        try
        {
            // Animators made by event handlers join the list now and move from the next frame.
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = _animators[i];
                if (a.Registered && a.IsActiveAndEnabled) a.Tick(dt);
            }
        }
        finally
        {
            IsUpdating = false;
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _animators.Count; read++)
        {
            var a = _animators[read];
            if (a.Registered) _animators[write++] = a;
        }
        _animators.RemoveRange(write, _animators.Count - write);
        _needsCompaction = false;
    }
}
