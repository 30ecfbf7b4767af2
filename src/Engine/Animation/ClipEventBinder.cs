using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Twinblade.Engine;

/// <summary>A clip event bound to the methods that carry it out on one animated object.</summary>
internal readonly struct BoundClipEvent
{
    public BoundClipEvent(Action? plain, Action<int>? withArgument, int argument)
    {
        Plain = plain;
        WithArgument = withArgument;
        Argument = argument;
    }

    public Action? Plain { get; }
    public Action<int>? WithArgument { get; }
    public int Argument { get; }

    public void Invoke()
    {
        Plain?.Invoke();
        WithArgument?.Invoke(Argument);
    }
}

/// <summary>
/// Turns clip event names into delegates on the components of an animated object, once, when an animator binds.
/// A name matches an instance method of that name of any access level, declared on the component's class or a base
/// class, returning nothing and taking no argument or one int. Every component that has such a method is called,
/// in component order. An event with an argument prefers the int form, one without prefers the form without
/// (the other form gets 0 or drops the argument).
/// </summary>
internal static class ClipEventBinder
{
    private readonly record struct Methods(MethodInfo? Plain, MethodInfo? WithInt);

    private static readonly ConcurrentDictionary<(Type, string), Methods> cache = new();

    public static BoundClipEvent[] Bind(AnimationClip clip, SceneObject target)
    {
        var events = clip.SortedEvents;
        var bound = new BoundClipEvent[events.Length];
        var components = target.Components;
        for (int e = 0; e < events.Length; e++)
        {
            var ev = events[e];
            Action? plain = null;
            Action<int>? withInt = null;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component.IsDestroyed) continue;
                var key = (component.GetType(), ev.Function);
                if (!cache.TryGetValue(key, out var m)) m = cache.GetOrAdd(key, Find(component.GetType(), ev.Function));
                var chosen = ev.HasArgument ? m.WithInt ?? m.Plain : m.Plain ?? m.WithInt;
                if (chosen == null) continue;
                if (chosen == m.Plain) plain += (Action)Delegate.CreateDelegate(typeof(Action), component, chosen);
                else withInt += (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), component, chosen);
            }
            if (plain == null && withInt == null)
                throw new InvalidOperationException(
                    $"Clip \"{clip.Name}\" has an event \"{ev.Function}\" at {ev.Time} s, but no component on \"{target.Name}\" " +
                    $"has a method {ev.Function}() or {ev.Function}(int) for it.");
            bound[e] = new BoundClipEvent(plain, withInt, ev.Argument);
        }
        return bound;
    }

    private static Methods Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string name)
    {
        MethodInfo? plain = null, withInt = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) plain ??= m;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) withInt ??= m;
            }
        }
        return new Methods(plain, withInt);
    }
}
