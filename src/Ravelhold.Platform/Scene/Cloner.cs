using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ravelhold.Platform.Scene;

/// <summary>Old → new identities of one clone operation: objects, transforms, components and copied records.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lies inside the cloned subtree, else the original itself.</summary>
    public T Remap<T>(T original) where T : class => _map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => _map.ContainsKey(original);

    internal bool TryGet(object original, out object copy) => _map.TryGetValue(original, out copy!);
}

/// <summary>
/// Copies a subtree: every object, every component with every field. References into the subtree go to the
/// copies, references outside stay; lists and arrays are copied element by element; plain records are copied
/// member-wise; shared assets are shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneObject Clone(GameScene scene, SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"cannot clone destroyed object '{template.Name}'");
        var map = new CloneMap();
        var pairs = new List<(SceneObject Old, SceneObject New)>();
        var root = CloneObjects(scene, template, null, map, pairs);
        root.Name = template.Name + "(Clone)";

        // Components: create all first so cross references can be remapped, then copy, then register.
        var comps = new List<(Component Old, Component New, SceneObject Owner)>();
        foreach (var (oldObj, newObj) in pairs)
        {
            foreach (var c in oldObj.Components)
            {
                if (c.IsDestroyed) continue;
                var copy = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
                // Run the constructor so field initialisers of the copy exist before fields are copied.
                var ctor = c.GetType().GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (ctor != null) ctor.Invoke(copy, null);
                map.Add(c, copy);
                comps.Add((c, copy, newObj));
            }
        }
        foreach (var (oldC, newC, _) in comps) CopyFields(oldC, newC, map);

        // Place the root before components register so physics bodies are created at the right pose.
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
        if (position.HasValue || rotation.HasValue)
        {
            root.Transform.Rotation = rotation ?? template.Transform.Rotation;
            root.Transform.Position = position ?? template.Transform.Position;
        }
        else if (parent == null)
        {
            root.Transform.Rotation = template.Transform.Rotation;
            root.Transform.Position = template.Transform.Position;
            root.Transform.LocalScale = template.Transform.LossyScale;
        }

        // The copies were built detached; settle their activity (a copy of an inactive template is inactive).
        root.RecomputeActiveSubtree();

        foreach (var (_, newC, owner) in comps) owner.AttachComponentRaw(newC);
        foreach (var (oldC, newC, _) in comps) newC.OnCloned(oldC, map);
        foreach (var (_, newC, _) in comps) scene.Register(newC);
        return root;
    }

    private static SceneObject CloneObjects(GameScene scene, SceneObject src, SceneObject? parent, CloneMap map, List<(SceneObject, SceneObject)> pairs)
    {
        var copy = scene.CreateDetached(src.Name, parent);
        copy.SetActiveRaw(src.ActiveSelf);
        copy.SetLayerRaw(src.Layer);
        copy.Transform.CopyLocalPose(src.Transform);
        map.Add(src, copy);
        map.Add(src.Transform, copy.Transform);
        pairs.Add((src, copy));
        for (int i = 0; i < src.Transform.ChildCount; i++)
            CloneObjects(scene, src.Transform.GetChild(i).SceneObject, copy, map, pairs);
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(Flags))
                if (f.GetCustomAttribute<CloneSkipAttribute>() == null) list.Add(f);
        return list.ToArray();
    });

    private static void CopyFields(object from, object to, CloneMap map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Transform or Component: return map.TryGet(value, out var mapped) ? mapped : value;
            case ISharedAsset or Delegate or Type or GameScene or MemberInfo: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value; // primitives, enums, vectors, plain structs
        if (map.TryGet(value, out var already)) return already;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map.Add(value, copy);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            map.Add(value, copy);
            foreach (var item in src) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)value;
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map.Add(value, copy);
            foreach (DictionaryEntry e in src) copy.Add(CopyValue(e.Key, map)!, CopyValue(e.Value, map));
            return copy;
        }
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null || value is IEnumerable) return value; // not a plain record: share it
        var record = ctor.Invoke(null);
        map.Add(value, record);
        CopyFields(value, record, map);
        return record;
    }
}
