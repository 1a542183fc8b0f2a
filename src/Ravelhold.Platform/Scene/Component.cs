using System.Numerics;
using Ravelhold.Platform.Physics;

namespace Ravelhold.Platform.Scene;

/// <summary>
/// A behaviour or a piece of data attached to a scene object. Game components override the hooks they need;
/// the scene calls only the hooks a type actually overrides.
/// </summary>
public abstract class Component
{
    [CloneSkip] private SceneObject? _object;

    [CloneSkip] internal bool Started;
    [CloneSkip] internal int RegistrationId;

    private bool _enabled = true;

    /// <summary>Frame and physics-step hooks (and a pending start) run only while enabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && !Started && _object != null) _object.Scene.MarkStartsPending();
            OnEnabledChanged();
        }
    }

    /// <summary>The object this component is on; throws before it is attached.</summary>
    public SceneObject SceneObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    internal SceneObject? SceneObjectOrNull => _object;
    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;
    /// <summary>The scene the object is in.</summary>
    public GameScene Scene => SceneObject.Scene;
    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>
    /// Set once the destroy has been carried out (at the end of the frame it was asked for); the component then gets no
    /// hooks.
    /// </summary>
    [field: CloneSkip] public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Enabled && _object != null && _object.ActiveInHierarchy && !IsDestroyed;

    internal void Attach(SceneObject owner) => _object = owner;

    // ---- hooks ----

    /// <summary>Once, before the first frame hook, in the first frame in which the component is active.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Once per frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Once per physics step, before the world is stepped: the place to apply forces.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Another collider started to overlap one of this object's triggers (or this object's collider entered another's trigger).</summary>
    protected internal virtual void OnTriggerBegin(Collider other) { }

    /// <summary>A solid contact with another collider began.</summary>
    protected internal virtual void OnCollisionBegin(Collision collision) { }

    /// <summary>The component or its object is being destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Platform components react to their object turning active or inactive (physics bodies, particles).</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active) { }

    /// <summary>Platform components react to <see cref="Enabled"/> changing (colliders).</summary>
    internal virtual void OnEnabledChanged() { }

    /// <summary>Called on the copy after every field has been copied from <paramref name="source"/>.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    /// <summary>Called when the component has been attached and registered (also for clones).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component leaves the scene for good.</summary>
    internal virtual void OnDetached() { }

    // ---- conveniences for game code ----

    /// <summary>
    /// The object's first component of type <typeparamref name="T"/> (a class or an interface), or null.
    /// </summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delaySeconds"/> of game time.</summary>
    public void CallLater(string methodName, float delaySeconds) => Scene.ScheduleCall(this, methodName, delaySeconds);

    /// <summary>Cancels pending delayed calls of <paramref name="methodName"/> (all of this component's when null).</summary>
    public void CancelCalls(string? methodName = null) => Scene.CancelCalls(this, methodName);

    /// <summary>Whether a delayed call of <paramref name="methodName"/> on this component is still to come.</summary>
    public bool IsCallPending(string methodName) => Scene.IsCallPending(this, methodName);

    /// <inheritdoc cref="GameScene.Instantiate(SceneObject)"/>
    public SceneObject Instantiate(SceneObject template) => Scene.Instantiate(template);

    /// <inheritdoc cref="GameScene.Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Scene.Instantiate(template, position, rotation, parent);

    /// <inheritdoc cref="GameScene.Instantiate{T}(T, Vector3, Quaternion, Transform?)"/>
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Scene.Instantiate(template, position, rotation, parent);

    /// <inheritdoc cref="GameScene.Destroy(SceneObject)"/>
    public void Destroy(SceneObject obj) => Scene.Destroy(obj);

    /// <inheritdoc cref="GameScene.Destroy(Component)"/>
    public void Destroy(Component component) => Scene.Destroy(component);

    /// <summary>"object/Type", or the type alone while detached, for messages.</summary>
    public override string ToString() => _object == null ? GetType().Name : $"{_object.Name}/{GetType().Name}";
}

/// <summary>Marks a field that cloning leaves at the copy's own constructed value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CloneSkipAttribute : Attribute { }

/// <summary>Marks a type whose instances are shared, never copied, by cloning (art, sounds, clips, definitions).</summary>
public interface ISharedAsset { }
