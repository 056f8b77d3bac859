/*
 * Keeps the scene tree's parent and child links in step, while World holds the roots and runs
 * component hooks. A detached tree enters a world through SetParent or World.Add, and World.Attach
 * then sets the world on the whole subtree. Without a world, edits touch only the tree; with one,
 * added components and changes of effective activity are reported to it. Destruction in a world is
 * queued until the end of the frame.
 */
namespace Kirnavel.Engine.Scene;

/// <summary>
/// A node of the scene: a name, an active flag, a transform, children in order and components.
/// An object that belongs to no world is a template (from a content bundle or built in code);
/// its components receive no lifecycle hooks until a copy of it is instantiated into a world.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public World? World { get; private set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Asks each ancestor in turn, so an object with activeSelf true under a switched-off
    /// grandparent is inactive. Nothing is cached, so SetActive and SetParent compare the value
    /// before and after a change.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Index among the parent's children (or the world's roots).</summary>
    public int SiblingIndex => Parent is { } p ? p.children.IndexOf(this) : World?.RootIndexOf(this) ?? 0;

    /// <summary>The slash-separated path from the root, for logs and scripts.</summary>
    public string Path => Parent is { } p ? p.Path + "/" + Name : Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        // Switching a child on under an inactive parent changes activeSelf, but the effective
        // state stays false, so nothing is reported and no hook runs.
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (World is { } world && wasActive != ActiveInHierarchy)
        {
            world.OnHierarchyActiveChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>Moves the object under a new parent (null: a root of the parent's world), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent && (parent != null || World == null || World.RootIndexOf(this) >= 0))
        {
            return;
        }

        // Walking up from the new parent meets this object if the two are the same or the parent
        // lies below it. Such a link would close a loop, and upward walks such as Path would not
        // end.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        bool wasActive = ActiveInHierarchy;
        var oldWorld = World;
        Parent?.children.Remove(this);
        oldWorld?.RemoveRoot(this);

        Parent = parent;
        parent?.children.Add(this);
        // A null parent keeps the old world: a child taken out of a template stays detached, while
        // one in a world becomes a root.
        var newWorld = parent != null ? parent.World : oldWorld;
        if (parent == null)
        {
            newWorld?.AddRoot(this);
        }

        if (newWorld != oldWorld)
        {
            if (oldWorld != null)
            {
                throw new InvalidOperationException($"'{Name}' cannot move between worlds.");
            }

            // The old world is null here, so the new one is not. Attach works out liveness from
            // the new parent, so no separate activity report is needed.
            newWorld!.Attach(this);
        }
        else if (newWorld != null && wasActive != ActiveInHierarchy)
        {
            newWorld.OnHierarchyActiveChanged(this, ActiveInHierarchy);
        }
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children;
        if (list == null)
        {
            return;
        }

        // Removing first makes the index the final position and lowers Count by one: with three
        // children and index 5, the clamp gives 2, the end.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// RegisterComponent runs the created hook, and the enable hook if active, before it returns,
    /// so the component must be attached and listed first. On a template the hooks wait for
    /// World.Attach.
    /// </summary>
    private Component AddComponent(Component component)
    {
        component.AttachTo(this);
        components.Add(component);
        World?.RegisterComponent(component, runHooks: true);
        return component;
    }

    /// <summary>
    /// Skips registration because TemplateCloner remaps fields only after the whole tree is copied;
    /// hooks run earlier would see references into the template.
    /// </summary>
    internal void AddClonedComponent(Component component)
    {
        component.AttachTo(this);
        components.Add(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        // The snapshot is taken when enumeration begins, so the caller may add or remove
        // components meanwhile; the check below still skips those destroyed since.
        foreach (var c in components.ToArray())
        {
            if (c is T t && !c.IsDestroyed)
            {
                yield return t;
            }
        }
    }

    /// <summary>This object's first T, else the first in its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    private void CollectComponents<T>(List<T> result, bool includeInactive) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }

        foreach (var child in children)
        {
            child.CollectComponents(result, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/PlayButton"), or null.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "/A//B" equals "A/B" and an empty path returns this object.
        // The first child matching each name is final; a later sibling of the same name is not
        // tried.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.children.FirstOrDefault(c => c.Name == part);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>The first descendant with this name, depth first, including inactive ones.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }

            // A child's whole branch comes before its next sibling, so a deep match under the
            // first child wins over the second child itself.
            if (child.FindDeep(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // Each level is copied when the walk reaches it, so hooks run by a caller may change the
        // children without breaking the enumeration.
        foreach (var child in children.ToArray())
        {
            foreach (var o in child.SelfAndDescendants())
            {
                yield return o;
            }
        }
    }

    /// <summary>Destroys the object and its children at the end of the current frame (at once for a template).</summary>
    public void Destroy()
    {
        if (World is { } world)
        {
            world.Destroy(this);
        }
        else
        {
            DestroyDetached();
        }
    }

    internal void SetWorld(World? world) => World = world;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Runs no hooks, as a template's components were not created in a world. The flag set on each
    /// object makes a later TemplateCloner.Clone of it throw.
    /// </summary>
    private void DestroyDetached()
    {
        foreach (var o in SelfAndDescendants())
        {
            foreach (var c in o.components)
            {
                c.MarkDestroyed();
            }

            o.MarkDestroyed();
        }

        DetachFromParent();
    }

    public override string ToString() => Path;
}
