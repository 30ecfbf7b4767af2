using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Twinblade.Engine;

/// <summary>
/// A named node of the scene: a transform, a tag, an active flag and a list of components.
/// Objects made with <c>new SceneObject(name)</c> are detached templates; they join a world
/// when they are parented under a live object or when the world clones them.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>The world this object lives in, or null for a detached template.</summary>
    public World? World { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>The template this object is the root of a clone of, or null; a destroyed clone waits for its template's next clone.</summary>
    internal SceneObject? CloneSource { get; set; }

    /// <summary>On a clone's root: parts destroyed on their own during its life, kept to be put back when it is reused.</summary>
    internal List<SceneObject>? LostParts { get; set; }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// A destroyed object of a clone goes back to what <c>new SceneObject(name)</c> with the template's
    /// tag and active flag gives, keeping its components and children for the caller to reset.
    /// </summary>
    internal void ResetAsCopyOf(SceneObject template)
    {
        Name = template.Name;
        Tag = template.Tag;
        activeSelf = template.activeSelf;
        World = null;
        IsDestroyed = false;
        DestroyPending = false;
        SurvivesSceneLoad = false;
        CloneSource = null;
    }

    /// <summary>Marks this object's root to survive scene loads.</summary>
    public void MarkSurviveSceneLoad()
    {
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        root.SceneObject.SurvivesSceneLoad = true;
        SurvivesSceneLoad = true;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now && World != null) World.Lifecycle.OnActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type type)
    {
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true)
                            ?? throw new InvalidOperationException($"Cannot create {type}"));
        return AddComponent(c);
    }

    internal Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("Component already attached.");
        component.SceneObject = this;
        components.Add(component);
        World?.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>The first component of class T on this object only, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of class T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Creates a child object (live when this object is live).</summary>
    public SceneObject CreateChild(string name, Vector3? localPosition = null)
    {
        var child = new SceneObject(name);
        if (localPosition.HasValue) child.Transform.LocalPosition = localPosition.Value;
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>Asks for destruction at the end of the current frame (at once for a detached template).</summary>
    public void Destroy()
    {
        if (World != null) World.Destroy(this);
        else IsDestroyed = true;
    }

    internal void OnParentChanged(bool wasActive)
    {
        var parentWorld = Transform.Parent?.SceneObject.World;
        if (World == null && parentWorld != null)
        {
            parentWorld.Lifecycle.Attach(this);
            return;
        }
        if (World != null)
        {
            World.Lifecycle.OnReparented(this);
            bool now = ActiveInHierarchy;
            if (now != wasActive) World.Lifecycle.OnActiveChanged(this, now);
        }
    }

    public override string ToString() => Name;
}
