using System.Numerics;
using Ravelhold.Platform.Ads;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Services;
using Ravelhold.Platform.UI;

namespace Ravelhold.Platform.Scene;

/// <summary>
/// The running scene: the object hierarchy, the registered components and the systems that serve them.
/// One frame's phases are driven by <see cref="Hosting.FrameRunner"/>; adds and destroys are deferred so no
/// list is changed while it is walked.
/// </summary>
public sealed class GameScene
{
    private readonly List<Transform> _roots = new();
    /// <summary>
    /// Registered components that have not started. Inactive ones stay here, perhaps for the whole
    /// life of the scene.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// Holds started components whose type has the frame hook, in start order, which differs from
    /// registration order when a component is activated late.
    /// </summary>
    private readonly List<Component> _frameHooks = new();
    private readonly List<Component> _stepHooks = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<DelayedCall> _delayed = new();
    private int _nextId;
    /// <summary>
    /// Set when a component is destroyed, so one sweep at the end of ApplyDestroys cleans the lists
    /// instead of a search for each component.
    /// </summary>
    private bool _hookListsNeedCompaction;
    // Set when something may have become startable, so frames where nothing changed skip the walk over the
    // never-started components (inactive templates and parked pool entries are many).
    private bool _startsPending;

    /// <summary>
    /// A value type: reading an entry from the list gives a copy, so a changed Cancelled flag must
    /// be written back to its index.
    /// </summary>
    private struct DelayedCall
    {
        public Component Target;
        public string Name;
        public MethodTable.IntInvoker Invoker;
        public int DueFrame;
        public bool Cancelled;
    }

    /// <summary>
    /// An empty scene over <paramref name="services"/> (fresh default ones when null), with its own physics, animation,
    /// drawing, UI and audio.
    /// </summary>
    public GameScene(PlatformServices? services = null)
    {
        Services = services ?? new PlatformServices();
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Rendering = new RenderRegistry(this);
        UI = new UiSystem(this);
        Audio = new AudioSystem(this);
    }

    /// <summary>
    /// The services the scene runs on: random, time, screen, input, layers, system, ads, host requests.
    /// </summary>
    public PlatformServices Services { get; }
    /// <summary>The named physics layers and which of them collide.</summary>
    public LayerTable Layers => Services.Layers;
    /// <summary>The game's random source (seeded by the run); visual effects draw from a stream of their own.</summary>
    public RandomSource Random => Services.Random;
    /// <summary>Game time: the frame count at 60 frames per second.</summary>
    public GameTime Time => Services.Time;
    /// <summary>The screen's size, resolution and the game's picture on it.</summary>
    public ScreenInfo Screen => Services.Screen;
    /// <summary>This frame's input, sampled at the start of the frame.</summary>
    public InputState Input => Services.Input;
    /// <summary>The advertising service.</summary>
    public IAdService Ads => Services.Ads;

    /// <summary>The 2D physics world of the scene's bodies and colliders.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>Advances the animators once a frame.</summary>
    public AnimationSystem Animation { get; }
    /// <summary>The cameras, lights and world renderers the desktop draws.</summary>
    public RenderRegistry Rendering { get; }
    /// <summary>The canvases, their buttons and the pointer presses.</summary>
    public UiSystem UI { get; }
    /// <summary>Routes the sources' plays to the sound device; master volume and mute.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The objects without a parent, in order.</summary>
    public IReadOnlyList<Transform> Roots => _roots;

    // ---- objects ----

    /// <summary>
    /// A new empty object named <paramref name="name"/>: a root, or the last child of <paramref name="parent"/> at
    /// local zero.
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent == null) _roots.Add(obj.Transform);
        else
        {
            parent.AdoptRaw(obj.Transform);
            // Adopting only links the transform, so the active state that depends on the ancestors
            // is worked out afterwards.
            obj.RecomputeActiveSubtree();
        }
        return obj;
    }

    /// <summary>
    /// A new empty object named <paramref name="name"/> as the last child of <paramref name="parent"/>, at local zero.
    /// </summary>
    public SceneObject CreateObject(string name, SceneObject parent) => CreateObject(name, parent.Transform);

    /// <summary>
    /// Links the object as CreateObject does but does not recompute the active state under a
    /// parent.
    /// </summary>
    internal SceneObject CreateDetached(string name, SceneObject? parent)
    {
        var obj = new SceneObject(this, name);
        if (parent == null) _roots.Add(obj.Transform);
        else parent.Transform.AdoptRaw(obj.Transform);
        return obj;
    }

    internal void AddRoot(Transform t) => _roots.Add(t);
    internal void RemoveRoot(Transform t) => _roots.Remove(t);
    internal int RootIndexOf(Transform t) => _roots.IndexOf(t);

    internal void SetRootIndex(Transform t, int index)
    {
        _roots.Remove(t);
        // The index counts positions after the removal. With roots A, B, C, moving A to 2 gives B,
        // C, A; an index of 9 is clamped to 2 and gives the same.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), t);
    }

    /// <summary>The first object with this name, searched depth first from the roots, inactive ones included.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var r in _roots)
        {
            var found = FindIn(r, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(Transform t, string name)
    {
        // A destroyed object is not returned, but one that is only queued for destruction still
        // is.
        if (t.SceneObject.Name == name && !t.SceneObject.IsDestroyed) return t.SceneObject;
        foreach (var c in t.ChildList)
        {
            var f = FindIn(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live component of type T in the scene, in registration order.</summary>
    public List<T> FindComponents<T>(List<T>? into = null) where T : class
    {
        // A list passed in is not cleared here. Roots are visited in their list order, so results
        // follow the hierarchy.
        into ??= new List<T>();
        foreach (var r in _roots) r.SceneObject.GetComponentsInChildren(into);
        return into;
    }

    /// <summary>Number of live objects, for leak checks over long runs.</summary>
    public int CountObjects()
    {
        // Inactive objects count, and so do those queued for destruction until ApplyDestroys
        // unlinks them.
        int n = 0;
        foreach (var r in _roots) n += Count(r);
        return n;
        static int Count(Transform t)
        {
            int k = 1;
            foreach (var c in t.ChildList) k += Count(c);
            return k;
        }
    }

    /// <summary>
    /// A copy of <paramref name="template"/>'s subtree as a new root named "…(Clone)", at the template's world pose and
    /// scale. Inside the copy, references into the template's subtree point to the copies; references outside stay. A
    /// copy of an inactive template is inactive. Its components get their start hook before their first frame hook,
    /// as new ones do.
    /// </summary>
    public SceneObject Instantiate(SceneObject template) => Cloner.Clone(this, template, null, null, null);

    /// <summary>
    /// As <see cref="Instantiate(SceneObject)"/>, placed at world <paramref name="position"/> and
    /// <paramref name="rotation"/>, as a child of <paramref name="parent"/> when one is given.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(this, template, position, rotation, parent);

    /// <summary>Clones the object of <paramref name="template"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        // Throws if the template component is not attached to an object.
        var obj = template.SceneObject;
        int index = 0;
        foreach (var c in obj.Components)
        {
            if (ReferenceEquals(c, template)) break;
            index++;
        }
        var copy = Cloner.Clone(this, obj, position, rotation, parent);
        // Matching is by position, not type, so the right one is found even when an object carries
        // two components of the same type. This relies on the clone keeping the template's
        // component order.
        return (T)copy.Components[index];
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        // The flag keeps a second request from queueing the object again; the object keeps working
        // until ApplyDestroys.
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _componentDestroyQueue.Contains(component)) return;
        _componentDestroyQueue.Add(component);
    }

    // ---- registration ----

    internal void Register(Component c)
    {
        // Ids start at 1 and rise with each registration. The id and the pending entry are in
        // place before OnAttached runs.
        c.RegistrationId = ++_nextId;
        _pendingStart.Add(c);
        _startsPending = true;
        c.OnAttached();
    }

    internal void NotifyLayerChanged(SceneObject obj) => Physics.OnLayerChanged(obj);

    internal void NotifyParentChanged(SceneObject obj) => Physics.OnHierarchyChanged(obj);

    // ---- frame phases (called by the frame runner in a fixed order) ----

    /// <summary>Starts every component that is active and enabled and has not started yet, including ones created by those starts.</summary>
    internal void MarkStartsPending() => _startsPending = true;

    /// <summary>
    /// Repeats passes until one starts nothing. If the list is A (inactive), B and B's start
    /// activates A, the first pass starts B and the second starts A.
    /// </summary>
    internal void RunStarts()
    {
        if (!_startsPending) return;
        // Cleared before the walk so that a registration or activation made by a start hook sets
        // it again and is not lost.
        _startsPending = false;
        bool progress = true;
        while (progress && _pendingStart.Count > 0)
        {
            progress = false;
            // Components registered by start hooks land beyond this count and wait for the next
            // pass.
            int count = _pendingStart.Count;
            for (int i = 0; i < count && i < _pendingStart.Count; i++)
            {
                var c = _pendingStart[i];
                if (c.IsDestroyed) { _pendingStart.RemoveAt(i); i--; count--; continue; }
                // Stays in the list without counting as progress; otherwise an inactive component
                // would keep the loop running forever.
                if (!c.IsActiveAndEnabled) continue;
                // Removed before OnStart runs; index and count both step back so the next entry is
                // not skipped.
                _pendingStart.RemoveAt(i); i--; count--;
                c.Started = true;
                var info = HookInfo.Of(c.GetType());
                if (info.Frame) _frameHooks.Add(c);
                if (info.Step) _stepHooks.Add(c);
                if (info.Start) c.OnStart();
                progress = true;
            }
        }
    }

    internal void RunPhysicsStepHooks()
    {
        // Hooks added during the pass wait for the next one. Disabled components keep their place
        // and are merely skipped.
        int count = _stepHooks.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _stepHooks[i];
            if (c.IsActiveAndEnabled) c.OnPhysicsStep();
        }
    }

    internal void RunFrameHooks()
    {
        int count = _frameHooks.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _frameHooks[i];
            if (c.IsActiveAndEnabled) c.OnFrame();
        }
    }

    internal void RunDelayedCalls()
    {
        int frame = Time.FrameCount;
        // A zero-delay call scheduled by a delayed call is already due but lies beyond this count,
        // so it runs in the next pass.
        int count = _delayed.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var call = _delayed[i];
            if (call.Cancelled) { any = true; continue; }
            if (call.DueFrame > frame) continue;
            // Marked as spent before the invocation, so IsCallPending is false inside the called
            // method and rescheduling itself adds a fresh entry.
            call.Cancelled = true;
            _delayed[i] = call;
            any = true;
            // Only destruction stops a call; a disabled component or inactive object still
            // receives it.
            if (!call.Target.IsDestroyed && call.Target.SceneObjectOrNull is { IsDestroyed: false })
                call.Invoker(call.Target, 0);
        }
        if (any) _delayed.RemoveAll(static c => c.Cancelled);
    }

    internal void ScheduleCall(Component target, string methodName, float delaySeconds)
    {
        // An unknown method name fails here, at scheduling, rather than when the call falls due.
        var invoker = MethodTable.Find(target.GetType(), methodName)
            ?? throw new MissingMethodException(target.GetType().Name, methodName);
        // Rounds up to whole frames; the small subtraction keeps float error from adding one. At
        // 60 frames per second, 0.5 s gives 29.999 and so 30 frames, while 0.51 s gives 31.
        // Negative delays count as zero.
        int frames = (int)MathF.Ceiling(MathF.Max(0f, delaySeconds) * GameTime.FramesPerSecond - 1e-3f);
        _delayed.Add(new DelayedCall { Target = target, Name = methodName, Invoker = invoker, DueFrame = Time.FrameCount + frames });
    }

    internal void CancelCalls(Component target, string? methodName)
    {
        for (int i = 0; i < _delayed.Count; i++)
        {
            var c = _delayed[i];
            if (ReferenceEquals(c.Target, target) && (methodName == null || c.Name == methodName))
            {
                // Only marked, never removed, because this may run from inside RunDelayedCalls,
                // which is walking the list by index.
                c.Cancelled = true;
                _delayed[i] = c;
            }
        }
    }

    internal bool IsCallPending(Component target, string methodName)
    {
        foreach (var c in _delayed)
            if (!c.Cancelled && ReferenceEquals(c.Target, target) && c.Name == methodName) return true;
        return false;
    }

    /// <summary>Carries out the destroys asked for during the frame.</summary>
    internal void ApplyDestroys()
    {
        // A destroy hook may ask for more destroys; keep going until the queue is empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            // Count is read afresh each turn, so components queued by a destroy hook are handled
            // in this same loop.
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                if (c.IsDestroyed) continue;
                DestroyComponentNow(c);
                // Detached only after its hooks, which can therefore still reach their object.
                c.SceneObjectOrNull?.DetachComponent(c);
            }
            _componentDestroyQueue.Clear();

            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var obj = _destroyQueue[i];
                // An earlier entry may have been an ancestor that already took this object down
                // with it.
                if (obj.IsDestroyed) continue;
                var parent = obj.Transform.Parent;
                // Only the top of the subtree is unlinked; descendants stay linked to their
                // destroyed parents.
                if (parent != null) parent.ChildList.Remove(obj.Transform);
                else _roots.Remove(obj.Transform);
                DestroySubtree(obj);
            }
            _destroyQueue.Clear();
        }
        if (_hookListsNeedCompaction)
        {
            _frameHooks.RemoveAll(static c => c.IsDestroyed);
            _stepHooks.RemoveAll(static c => c.IsDestroyed);
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _hookListsNeedCompaction = false;
        }
    }

    private void DestroySubtree(SceneObject obj)
    {
        var children = obj.Transform.ChildList;
        // Children go first, so a parent's destroy hooks run after those of its whole subtree.
        for (int i = 0; i < children.Count; i++) DestroySubtree(children[i].SceneObject);
        foreach (var c in obj.Components)
            if (!c.IsDestroyed) DestroyComponentNow(c);
        obj.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        // Runs before the destroyed flag is set, and also for components that never started.
        if (HookInfo.Of(c.GetType()).Destroy) c.OnDestroyed();
        c.IsDestroyed = true;
        c.OnDetached();
        _hookListsNeedCompaction = true;
    }
}
