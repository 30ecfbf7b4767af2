using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;

namespace Twinblade.Engine;

/// <summary>Maps the objects, transforms and components of a template tree to their copies.</summary>
/// <remarks>
/// Transforms are found through their objects (an object and its transform are always mapped together),
/// which halves the entries of a ground tile's clone, some 2 000 objects and components.
/// </remarks>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal int Count => map.Count;

    internal void Add(object original, object copy) => map[original] = copy;

    internal void Clear() => map.Clear();

    /// <summary>The copy of a reference inside the cloned tree, or the reference itself when it points outside.</summary>
    public T Remap<T>(T value) where T : class?
    {
        if (value == null || map.Count == 0) return value;
        if (value is Transform t)
            return map.TryGetValue(t.SceneObject, out var owner) ? (T)(object)((SceneObject)owner).Transform : value;
        return map.TryGetValue(value, out var copy) ? (T)copy : value;
    }

    internal object? RemapValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Transform or Component:
                return Remap(value);
            case Array array:
            {
                var copyArray = (Array)array.Clone();
                for (int i = 0; i < copyArray.Length; i++) copyArray.SetValue(RemapValue(copyArray.GetValue(i)), i);
                return copyArray;
            }
            case IList or IDictionary when value.GetType().IsGenericType:
                return CollectionCopierOf(value.GetType())(this, value);
            default: return value;
        }
    }

    private static readonly ConcurrentDictionary<Type, Func<CloneMap, object, object>> collectionCopiers = new();

    // A List<T> or Dictionary<K, V> is copied by a method made for its item types once: no instance of a type
    // known only at run time is created by reflection, which a trimmed build could not promise to keep.
    private static Func<CloneMap, object, object> CollectionCopierOf(Type type)
    {
        if (collectionCopiers.TryGetValue(type, out var copier)) return copier;
        var definition = type.GetGenericTypeDefinition();
        MethodInfo method;
        if (definition == typeof(List<>))
            method = typeof(CloneMap).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type.GetGenericArguments());
        else if (definition == typeof(Dictionary<,>))
            method = typeof(CloneMap).GetMethod(nameof(CopyDictionary), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type.GetGenericArguments());
        else
            throw new NotSupportedException($"A cloned component's collection is a {type}: the cloner copies List<T> and Dictionary<K, V> only.");
        copier = method.CreateDelegate<Func<CloneMap, object, object>>();
        return collectionCopiers.GetOrAdd(type, copier);
    }

    private static List<T> CopyList<T>(CloneMap map, object value)
    {
        var list = (List<T>)value;
        var copy = new List<T>();
        foreach (var item in list) copy.Add((T)map.RemapValue(item)!);
        return copy;
    }

    private static Dictionary<TKey, TValue> CopyDictionary<TKey, TValue>(CloneMap map, object value) where TKey : notnull
    {
        var dictionary = (Dictionary<TKey, TValue>)value;
        var copy = new Dictionary<TKey, TValue>();
        foreach (var (key, item) in dictionary) copy[key] = (TValue)map.RemapValue(item)!;
        return copy;
    }
}

/// <summary>
/// Clones templates: the object tree with its components. Public fields are copied (references into
/// the tree remapped to the copies, collections copied), private fields keep their construction defaults.
/// Each component class gets a compiled constructor and field copier the first time it is cloned, so a
/// clone costs no reflection and boxes nothing.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, ComponentCopier> copiers = new();

    public static SceneObject CloneTree(SceneObject template, CloneMap map)
    {
        var copy = CopyObjects(template, map);
        CopyComponents(template, map);
        return copy;
    }

    /// <summary>
    /// Makes a destroyed earlier clone of <paramref name="template"/> into what <see cref="CloneTree"/>
    /// would return now: every object, transform and component is brought back to its state right
    /// after construction, then filled from the template exactly as a fresh copy is.
    /// The tree must have the template's shape (<see cref="SameShape"/>).
    /// </summary>
    public static SceneObject ReuseTree(SceneObject template, SceneObject used, CloneMap map)
    {
        used.Transform.DetachFromParent();
        ResetObjects(template, used, map, used.LostParts);
        used.LostParts?.Clear();
        CopyComponents(template, map);
        return used;
    }

    /// <summary>
    /// True when <paramref name="used"/> can be made into a copy of the template: the same component
    /// classes on each object, in order, each of them resettable in place, and children that are the
    /// template's live children in order, some perhaps missing (a part destroyed on its own during the
    /// clone's life, such as a corpse that removes itself). Missing parts are copied afresh on reuse.
    /// </summary>
    public static bool SameShape(SceneObject template, SceneObject used)
    {
        var components = template.Components;
        var usedComponents = used.Components;
        int k = 0;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (k >= usedComponents.Count || usedComponents[k].GetType() != c.GetType()) return false;
            if (!CopierOf(c.GetType()).CanReset) return false;
            k++;
        }
        if (k != usedComponents.Count) return false;
        var children = template.Transform.Children;
        var usedChildren = used.Transform.Children;
        k = 0;
        for (int i = 0; i < children.Count && k < usedChildren.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.IsDestroyed && SameShape(child, usedChildren[k].SceneObject)) k++;
        }
        return k == usedChildren.Count;
    }

    // The same walk as SameShape: a used child that fits the template's next child is reset to it; a
    // template child with no fitting used child gets a fitting part the clone lost in its life, or else a
    // fresh copy, in its place.
    private static void ResetObjects(SceneObject original, SceneObject used, CloneMap map, List<SceneObject>? lost)
    {
        used.ResetAsCopyOf(original);
        used.Transform.ResetAsCopyOf(original.Transform);
        map.Add(original, used);
        var components = original.Components;
        var usedComponents = used.Components;
        int k = 0;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var uc = usedComponents[k++];
            uc.ResetToConstruction();
            uc.SceneObject = used;
            map.Add(c, uc);
        }
        var children = original.Transform.Children;
        var usedChildren = used.Transform.Children;
        // The tree has the template's shape here (the caller's check, or the one below for a child).
        // With every child there, the walk that matched them can only have paired each used child with
        // the template's child at its place, so each fits without being walked again: a tile's clone
        // would otherwise be walked once for every level of its tree.
        int live = 0;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].SceneObject.IsDestroyed) live++;
        bool whole = live == usedChildren.Count;
        k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyed) continue;
            if (k < usedChildren.Count && (whole || SameShape(child, usedChildren[k].SceneObject)))
            {
                ResetObjects(child, usedChildren[k].SceneObject, map, lost);
            }
            else if (TakeLostPart(child, lost) is { } part)
            {
                part.Transform.DetachFromParent();
                ResetObjects(child, part, map, lost);
                used.Transform.InsertDetachedChild(k, part.Transform);
            }
            else
            {
                used.Transform.InsertDetachedChild(k, CopyObjects(child, map).Transform);
            }
            k++;
        }
    }

    private static SceneObject? TakeLostPart(SceneObject templatePart, List<SceneObject>? lost)
    {
        if (lost == null) return null;
        for (int i = 0; i < lost.Count; i++)
        {
            if (!SameShape(templatePart, lost[i])) continue;
            var part = lost[i];
            lost.RemoveAt(i);
            return part;
        }
        return null;
    }

    /// <summary>Sets every field of the component, its base classes' included, to what construction gives it.</summary>
    internal static void ResetFields(Component c) => CopierOf(c.GetType()).Reset!(c);

    private static SceneObject CopyObjects(SceneObject original, CloneMap map)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag };
        if (!original.ActiveSelf) copy.SetActive(false);
        var t = copy.Transform;
        t.LocalPosition = original.Transform.LocalPosition;
        t.LocalRotation = original.Transform.LocalRotation;
        t.LocalScale = original.Transform.LocalScale;
        map.Add(original, copy);
        var components = original.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var cc = CopierOf(c.GetType()).Create();
            map.Add(c, cc);
            copy.AddComponent(cc);
        }
        var children = original.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.IsDestroyed) continue;
            var childCopy = CopyObjects(children[i].SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }

    private static void CopyComponents(SceneObject original, CloneMap map)
    {
        var components = original.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var cc = map.Remap(c);
            CopierOf(c.GetType()).CopyFields(c, cc, map);
            cc.Enabled = c.Enabled;
            cc.OnCloned(c, map);
        }
        var children = original.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].SceneObject.IsDestroyed) CopyComponents(children[i].SceneObject, map);
    }

    private static ComponentCopier CopierOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type) =>
        copiers.TryGetValue(type, out var copier) ? copier : copiers.GetOrAdd(type, ComponentCopier.Build(type));

    internal static IEnumerable<FieldInfo> CopiedFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType));
}

/// <summary>A compiled "new T()" and "copy T's public fields" for one component class.</summary>
internal sealed class ComponentCopier
{
    private static readonly MethodInfo RemapValue =
        typeof(CloneMap).GetMethod(nameof(CloneMap.RemapValue), BindingFlags.Instance | BindingFlags.NonPublic)!;

    private ComponentCopier(Func<Component> create, Action<Component, Component, CloneMap> copyFields, Action<Component>? reset)
    {
        Create = create;
        CopyFields = copyFields;
        Reset = reset;
    }

    public Func<Component> Create { get; }
    public Action<Component, Component, CloneMap> CopyFields { get; }

    /// <summary>Clears every field and runs the constructor again on the same instance; null when the class has no constructor without arguments.</summary>
    public Action<Component>? Reset { get; }

    public bool CanReset => Reset != null;

    public static ComponentCopier Build([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type) => new(BuildCreate(type), BuildCopy(type), BuildReset(type));

    // A fresh instance is zeroed memory on which the constructor ran (field initialisers included): this
    // does the same to an existing one. Written in IL because only IL may store into read-only fields
    // and call a constructor on an object that already exists.
    private static Action<Component>? BuildReset([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null) return null;
        var method = new DynamicMethod("Reset" + type.Name, null, new[] { typeof(Component) }, typeof(ComponentCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var self = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, self);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldloc, self);
                il.Emit(OpCodes.Ldflda, f);
                il.Emit(OpCodes.Initobj, f.FieldType);
            }
        }
        il.Emit(OpCodes.Ldloc, self);
        il.Emit(OpCodes.Call, ctor);
        il.Emit(OpCodes.Ret);
        return (Action<Component>)method.CreateDelegate(typeof(Action<Component>));
    }

    private static Func<Component> BuildCreate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null) return () => (Component)Activator.CreateInstance(type, nonPublic: true)!;
        return Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
    }

    private static Action<Component, Component, CloneMap> BuildCopy([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        var src = Expression.Parameter(typeof(Component), "source");
        var dst = Expression.Parameter(typeof(Component), "copy");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in Cloner.CopiedFields(type))
        {
            Expression value = Expression.Field(s, f);
            var ft = f.FieldType;
            if (ft.IsValueType || ft == typeof(string))
            {
                // Plain data: copied as it stands.
            }
            else if (ft == typeof(SceneObject) || ft == typeof(Transform) || typeof(Component).IsAssignableFrom(ft))
            {
                var remap = typeof(CloneMap).GetMethod(nameof(CloneMap.Remap), BindingFlags.Instance | BindingFlags.Public)!;
                value = Expression.Call(map, remap.MakeGenericMethod(ft), value);
            }
            else
            {
                // Collections are copied with their items remapped; other references are shared.
                value = Expression.Convert(Expression.Call(map, RemapValue, value), ft);
            }
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        return Expression.Lambda<Action<Component, Component, CloneMap>>(
            Expression.Block(new[] { s, d }, body), src, dst, map).Compile();
    }
}
