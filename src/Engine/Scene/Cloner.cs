using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Twinblade.Engine;

/// <summary>Maps the objects, transforms and components of a template tree to their copies.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of a reference inside the cloned tree, or the reference itself when it points outside.</summary>
    public T Remap<T>(T value) where T : class? =>
        value != null && map.TryGetValue(value, out var copy) ? (T)copy : value;

    internal object? RemapValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var copy) ? copy : value;
            case Array array:
            {
                var copyArray = (Array)array.Clone();
                for (int i = 0; i < copyArray.Length; i++) copyArray.SetValue(RemapValue(copyArray.GetValue(i)), i);
                return copyArray;
            }
            case IList list when value.GetType().IsGenericType:
            {
                var copyList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copyList.Add(RemapValue(item));
                return copyList;
            }
            case IDictionary dict when value.GetType().IsGenericType:
            {
                var copyDict = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry e in dict) copyDict[e.Key] = RemapValue(e.Value);
                return copyDict;
            }
            default: return value;
        }
    }
}

/// <summary>
/// Clones templates: the object tree with its components. Public fields are copied (references into
/// the tree remapped to the copies, collections copied), private fields keep their construction defaults.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> publicFields = new();

    public static SceneObject CloneTree(SceneObject template, CloneMap map)
    {
        var copy = CopyObjects(template, map);
        CopyComponents(template, map);
        return copy;
    }

    private static SceneObject CopyObjects(SceneObject original, CloneMap map)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag };
        if (!original.ActiveSelf) copy.SetActive(false);
        var t = copy.Transform;
        t.LocalPosition = original.Transform.LocalPosition;
        t.LocalRotation = original.Transform.LocalRotation;
        t.LocalScale = original.Transform.LocalScale;
        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);
        foreach (var c in original.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map.Add(c, cc);
            copy.AddComponent(cc);
        }
        foreach (var child in original.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CopyObjects(child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }

    private static void CopyComponents(SceneObject original, CloneMap map)
    {
        foreach (var c in original.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = map.Remap(c);
            foreach (var f in publicFields.GetOrAdd(c.GetType(), FindPublicFields))
                f.SetValue(cc, map.RemapValue(f.GetValue(c)));
            cc.Enabled = c.Enabled;
            cc.OnCloned(c, map);
        }
        foreach (var child in original.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyComponents(child.SceneObject, map);
    }

    private static FieldInfo[] FindPublicFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType))
            .ToArray();
}
