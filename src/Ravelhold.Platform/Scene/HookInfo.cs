/*
 * Uses reflection to work out which Component hooks a type overrides, then serves the same cached
 * flags to later requests for that type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ravelhold.Platform.Scene;

/// <summary>Which hooks a component type overrides, found once per type so the scene calls only those.</summary>
internal sealed class HookInfo
{
    private static readonly ConcurrentDictionary<Type, HookInfo> Cache = new();

    public bool Start, Frame, Step, Trigger, Collision, Destroy;

    public static HookInfo Of(Type t) => Cache.GetOrAdd(t, static type => new HookInfo
    {
        Start = Overrides(type, nameof(Component.OnStart)),
        Frame = Overrides(type, nameof(Component.OnFrame)),
        Step = Overrides(type, nameof(Component.OnPhysicsStep)),
        Trigger = Overrides(type, nameof(Component.OnTriggerBegin)),
        Collision = Overrides(type, nameof(Component.OnCollisionBegin)),
        Destroy = Overrides(type, nameof(Component.OnDestroyed)),
    });

    private static bool Overrides(Type type, string name)
    {
        // Lookup is by name alone, so a component that overloads a hook name with another
        // signature makes this throw AmbiguousMatchException.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override in an intermediate base class counts too; a hook merely inherited reports
        // Component as its declarer.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
