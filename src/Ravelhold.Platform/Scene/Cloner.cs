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

    /// <summary>Whether <paramref name="original"/> lies inside the cloned subtree (it has a copy).</summary>
    public bool Contains(object original) => _map.ContainsKey(original);

    internal bool TryGet(object original, out object copy) => _map.TryGetValue(original, out copy!);
}

/// <summary>
/// Copies a subtree: every object, every component with every field. References into the subtree go to the
/// copies, references outside stay; arrays and collections (lists, dictionaries, sets, queues, stacks and the rest)
/// are copied element by element, keeping their order and comparer; structs and plain records are copied member-wise
/// with the same mapping; a delegate whose target lies in the subtree is bound to the copy of its target; shared
/// assets are shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, TypeFields> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> StructRefCache = new();
    private static readonly ConcurrentDictionary<Type, CollectionPlan> PlanCache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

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
                var ctor = c.GetType().GetConstructor(AnyInstance, Type.EmptyTypes);
                if (ctor != null) ctor.Invoke(copy, null);
                map.Add(c, copy);
                comps.Add((c, copy, newObj));
            }
        }
        // Data first, delegates after: a delegate bound to a record another component holds finds that record's copy.
        try
        {
            foreach (var (oldC, newC, _) in comps) CopyFields(oldC, newC, map, FieldsOf(oldC.GetType()).Data);
            foreach (var (oldC, newC, _) in comps) CopyFields(oldC, newC, map, FieldsOf(oldC.GetType()).Delegates);
        }
        catch (UncopyableException e)
        {
            // Nothing of the half-made copy stays in the scene.
            scene.RemoveRoot(root.Transform);
            throw new NotSupportedException($"cannot clone '{template.Name}': {e.Message}");
        }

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

    /// <summary>The copied fields of a type, base classes included, minus [CloneSkip]; delegate-typed ones apart.</summary>
    private sealed class TypeFields(FieldInfo[] data, FieldInfo[] delegates)
    {
        public readonly FieldInfo[] Data = data;
        public readonly FieldInfo[] Delegates = delegates;
    }

    private static TypeFields FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var data = new List<FieldInfo>();
        var delegates = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(Flags))
                if (f.GetCustomAttribute<CloneSkipAttribute>() == null)
                    (typeof(Delegate).IsAssignableFrom(f.FieldType) ? delegates : data).Add(f);
        return new TypeFields(data.ToArray(), delegates.ToArray());
    });

    private static void CopyFields(object from, object to, CloneMap map)
    {
        var fields = FieldsOf(from.GetType());
        CopyFields(from, to, map, fields.Data);
        CopyFields(from, to, map, fields.Delegates);
    }

    private static void CopyFields(object from, object to, CloneMap map, FieldInfo[] fields)
    {
        foreach (var f in fields)
        {
            object? copy;
            try
            {
                copy = CopyValue(f.GetValue(from), map);
            }
            catch (UncopyableException e) when (!e.HasField)
            {
                throw new UncopyableException(
                    $"cannot copy field '{f.DeclaringType!.Name}.{f.Name}' of {from}: {e.Message}", hasField: true);
            }
            f.SetValue(to, copy);
        }
    }

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Transform or Component: return map.TryGet(value, out var mapped) ? mapped : value;
            case Delegate d: return CopyDelegate(d, map);
            case ISharedAsset or Type or GameScene or MemberInfo: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return HoldsReferences(type) ? CopyStruct(value, type, map) : value;
        if (map.TryGet(value, out var already)) return already;

        if (value is Array array)
        {
            var element = type.GetElementType()!;
            if (element == typeof(string) || (element.IsValueType && !HoldsReferences(element)))
            {
                // Nothing inside to remap: one block copy (any rank).
                var plain = (Array)array.Clone();
                map.Add(value, plain);
                return plain;
            }
            if (array.Rank > 1) return CopyGrid(array, element, map);
            var copy = Array.CreateInstance(element, array.Length);
            map.Add(value, copy);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IEnumerable || IsPriorityQueue(type)) return CopyCollection(value, type, map);

        var ctor = type.GetConstructor(AnyInstance, Type.EmptyTypes);
        if (ctor == null) return value; // not a plain record: share it
        var record = ctor.Invoke(null);
        map.Add(value, record);
        CopyFields(value, record, map);
        return record;
    }

    private static Array CopyGrid(Array array, Type element, CloneMap map)
    {
        var lengths = new int[array.Rank];
        for (int d = 0; d < lengths.Length; d++) lengths[d] = array.GetLength(d);
        var copy = Array.CreateInstance(element, lengths);
        map.Add(array, copy);
        var index = new int[lengths.Length];
        for (int flat = 0; flat < array.Length; flat++)
        {
            for (int d = lengths.Length - 1, rest = flat; d >= 0; d--)
            {
                index[d] = rest % lengths[d];
                rest /= lengths[d];
            }
            copy.SetValue(CopyValue(array.GetValue(index), map), index);
        }
        return copy;
    }

    // ---- delegates ----

    /// <summary>
    /// Each part of a (combined) delegate is bound anew when its target lies in the subtree, or is a closure that
    /// captured something in it; other parts (static methods, outside objects, shared assets) stay as they are.
    /// </summary>
    private static Delegate CopyDelegate(Delegate d, CloneMap map)
    {
        if (map.TryGet(d, out var done)) return (Delegate)done;
        var parts = d.GetInvocationList();
        Delegate result;
        if (parts.Length == 1) result = Retarget(d, map);
        else
        {
            Delegate? combined = null;
            bool changed = false;
            foreach (var part in parts)
            {
                var r = Retarget(part, map);
                changed |= !ReferenceEquals(r, part);
                combined = Delegate.Combine(combined, r);
            }
            result = changed ? combined! : d;
        }
        map.Add(d, result);
        return result;
    }

    private static Delegate Retarget(Delegate single, CloneMap map)
    {
        var target = single.Target;
        if (target == null) return single;
        object newTarget;
        if (map.TryGet(target, out var mapped)) newTarget = mapped;
        else if (IsClosure(target.GetType()) && CapturesSubtree(target, map, 0)) newTarget = CopyValue(target, map)!;
        else return single;
        return ReferenceEquals(newTarget, target) ? single : Delegate.CreateDelegate(single.GetType(), newTarget, single.Method);
    }

    private static bool IsClosure(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);

    private static bool CapturesSubtree(object closure, CloneMap map, int depth)
    {
        foreach (var f in closure.GetType().GetFields(AnyInstance))
        {
            var v = f.GetValue(closure);
            if (v == null || v is string || v.GetType().IsValueType) continue;
            if (map.Contains(v)) return true;
            if (depth < 4 && IsClosure(v.GetType()) && CapturesSubtree(v, map, depth + 1)) return true;
        }
        return false;
    }

    // ---- structs ----

    private static bool HoldsReferences(Type type) => StructRefCache.GetOrAdd(type, static t => HoldsReferences(t, 0));

    private static bool HoldsReferences(Type t, int depth)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || depth > 8) return false;
        foreach (var f in FieldsOf(t).Data)
        {
            var ft = f.FieldType;
            if (ft.IsPointer || ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
            if (!ft.IsValueType || HoldsReferences(ft, depth + 1)) return true;
        }
        return FieldsOf(t).Delegates.Length > 0;
    }

    private static object CopyStruct(object boxed, Type type, CloneMap map)
    {
        // A boxed struct read from an object-typed field is the template's own box: work on a copy of it.
        var copy = RuntimeHelpers.GetObjectValue(boxed)!;
        var fields = FieldsOf(type);
        foreach (var f in fields.Data) f.SetValue(copy, CopyValue(f.GetValue(boxed), map));
        foreach (var f in fields.Delegates) f.SetValue(copy, CopyValue(f.GetValue(boxed), map));
        return copy;
    }

    // ---- collections ----

    private enum CollectionKind { List, Dictionary, Queue, Stack, PriorityQueue, AddEach, Unsupported }

    /// <summary>How to rebuild one collection type: the constructor, the comparer to pass it, the method that adds.</summary>
    private sealed class CollectionPlan
    {
        public CollectionKind Kind;
        public ConstructorInfo? Ctor;
        public PropertyInfo? Comparer;
        public MethodInfo? Add;
        public PropertyInfo? IsReadOnly;
        public PropertyInfo? UnorderedItems;
        /// <summary>For a read-only view: the constructor taking what it views, and the field that holds it.</summary>
        public ConstructorInfo? ViewCtor;
        public FieldInfo? Viewed;
    }

    private static bool IsPriorityQueue(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(PriorityQueue<,>);

    private static object CopyCollection(object value, Type type, CloneMap map)
    {
        var plan = PlanCache.GetOrAdd(type, PlanFor);
        if (plan.IsReadOnly != null && (bool)plan.IsReadOnly.GetValue(value)!)
        {
            // A view over another collection (ReadOnlyCollection, ReadOnlyDictionary) views the copy of what it views;
            // an immutable collection cannot be changed through any holder, so it is shared.
            if (plan.ViewCtor == null) return value;
            var viewed = CopyValue(plan.Viewed!.GetValue(value), map);
            var view = plan.ViewCtor.Invoke([viewed]);
            map.Add(value, view);
            return view;
        }
        if (plan.Kind == CollectionKind.Unsupported || plan.Ctor == null)
            throw new UncopyableException($"{type} is a collection that cannot be rebuilt element by element; " +
                "mark the field [CloneSkip] (the copy keeps its own) or make the type an ISharedAsset");

        object copy;
        if (plan.Kind == CollectionKind.List) copy = plan.Ctor.Invoke([((ICollection)value).Count]);
        else if (plan.Comparer != null) copy = plan.Ctor.Invoke([plan.Comparer.GetValue(value)]);
        else copy = plan.Ctor.Invoke(null);
        map.Add(value, copy);

        switch (plan.Kind)
        {
            case CollectionKind.List:
            {
                var to = (IList)copy;
                foreach (var item in (IList)value) to.Add(CopyValue(item, map));
                break;
            }
            case CollectionKind.Dictionary:
            {
                var to = (IDictionary)copy;
                foreach (DictionaryEntry e in (IDictionary)value) to.Add(CopyValue(e.Key, map)!, CopyValue(e.Value, map));
                break;
            }
            case CollectionKind.Stack:
            {
                // A stack lists its top first: push from the bottom up to keep the order.
                var items = new List<object?>();
                foreach (var item in (IEnumerable)value) items.Add(item);
                for (int i = items.Count - 1; i >= 0; i--) plan.Add!.Invoke(copy, [CopyValue(items[i], map)]);
                break;
            }
            case CollectionKind.PriorityQueue:
            {
                foreach (var pair in (IEnumerable)plan.UnorderedItems!.GetValue(value)!)
                {
                    var pt = pair.GetType();
                    plan.Add!.Invoke(copy, [CopyValue(pt.GetField("Item1")!.GetValue(pair), map), CopyValue(pt.GetField("Item2")!.GetValue(pair), map)]);
                }
                break;
            }
            default: // queues and every collection with an Add: in enumeration order
                foreach (var item in (IEnumerable)value) plan.Add!.Invoke(copy, [CopyValue(item, map)]);
                break;
        }
        return copy;
    }

    private static CollectionPlan PlanFor(Type t)
    {
        var plan = new CollectionPlan();
        // Keep the comparer (a case-blind set stays case-blind) when the type can be built with it.
        var comparer = t.GetProperty("Comparer", BindingFlags.Instance | BindingFlags.Public);
        var withComparer = comparer == null ? null : t.GetConstructor([comparer.PropertyType]);
        plan.Comparer = withComparer == null ? null : comparer;
        plan.Ctor = withComparer ?? t.GetConstructor(AnyInstance, Type.EmptyTypes);

        var collection = FindInterface(t, typeof(ICollection<>));
        if (IsPriorityQueue(t))
        {
            plan.Kind = CollectionKind.PriorityQueue;
            plan.Add = t.GetMethod("Enqueue", t.GetGenericArguments());
            plan.UnorderedItems = t.GetProperty("UnorderedItems");
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            plan.Kind = CollectionKind.List;
            plan.Ctor = t.GetConstructor([typeof(int)]);
        }
        else if (typeof(IDictionary).IsAssignableFrom(t))
        {
            plan.Kind = CollectionKind.Dictionary;
            plan.IsReadOnly = typeof(IDictionary).GetProperty(nameof(IDictionary.IsReadOnly));
        }
        else if (OneArgMethod(t, "Enqueue") is { } enqueue)
        {
            plan.Kind = CollectionKind.Queue;
            plan.Add = enqueue;
        }
        else if (OneArgMethod(t, "Push") is { } push)
        {
            plan.Kind = CollectionKind.Stack;
            plan.Add = push;
        }
        else if (collection != null)
        {
            plan.Kind = CollectionKind.AddEach;
            plan.Add = collection.GetMethod("Add");
            plan.IsReadOnly = collection.GetProperty("IsReadOnly");
        }
        else if (typeof(IList).IsAssignableFrom(t))
        {
            plan.Kind = CollectionKind.AddEach;
            plan.Add = typeof(IList).GetMethod(nameof(IList.Add));
            plan.IsReadOnly = typeof(IList).GetProperty(nameof(IList.IsReadOnly));
        }
        else plan.Kind = CollectionKind.Unsupported;

        if (plan.IsReadOnly != null) FindView(t, plan);
        return plan;
    }

    /// <summary>A public constructor taking one collection that the type keeps in a field: a view over it.</summary>
    private static void FindView(Type t, CollectionPlan plan)
    {
        foreach (var ctor in t.GetConstructors())
        {
            var ps = ctor.GetParameters();
            if (ps.Length != 1 || !typeof(IEnumerable).IsAssignableFrom(ps[0].ParameterType)) continue;
            for (var x = t; x != null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(Flags))
                    if (!f.FieldType.IsValueType && f.FieldType.IsAssignableFrom(ps[0].ParameterType))
                    {
                        plan.ViewCtor = ctor;
                        plan.Viewed = f;
                        return;
                    }
        }
    }

    private static Type? FindInterface(Type t, Type generic)
    {
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == generic) return i;
        return null;
    }

    private static MethodInfo? OneArgMethod(Type t, string name)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && m.GetParameters().Length == 1) return m;
        return null;
    }

    private sealed class UncopyableException(string message, bool hasField = false) : NotSupportedException(message)
    {
        public bool HasField { get; } = hasField;
    }
}
