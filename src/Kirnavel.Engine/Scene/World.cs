using Kirnavel.Engine.Input;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Timing;

namespace Kirnavel.Engine.Scene;

/// <summary>
/// The running scene: root objects, every live component, the clock, input, routines and the services
/// the host plugs in (audio, renderer seams, tracker). The host calls <see cref="BeginFrame"/>, draws,
/// then <see cref="EndFrame"/>; headless code calls <see cref="Step"/>. A frame runs the phases of
/// <see cref="FramePhase"/> in their declared order; engine systems join a phase with <see cref="AddSystem"/>.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> components = new();
    private readonly List<Component> toStart = new();
    private readonly List<SceneObject> objectsToDestroy = new();
    private readonly List<Component> componentsToDestroy = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly List<FrameSystem> systems = new();

    // Finding components by type is asked every frame (renderer, colliders, trackables): answer from a per-type
    // list that is rebuilt only after components come or go, not from a scan of every component.
    private readonly Dictionary<Type, Component[]> byType = new();
    private Component[]? live;

    public World(IPlatform? platform = null, Clock? clock = null)
    {
        Platform = platform ?? new SystemPlatform();
        Clock = clock ?? new Clock();
        Routines = new RoutineRunner(Clock);
    }

    public Clock Clock { get; }

    public InputState Input { get; } = new();

    public IPlatform Platform { get; }

    public RoutineRunner Routines { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Adds an engine system to a phase, where <see cref="SystemOrder"/> places it by its name.</summary>
    public FrameSystem AddSystem(FramePhase phase, string name, Action run)
    {
        var system = new FrameSystem(phase, name, run);
        // Kept sorted by phase, then by the system's place in the written order; unlisted ones keep their adding order.
        int at = systems.FindIndex(s => Before(system, s));
        systems.Insert(at < 0 ? systems.Count : at, system);
        return system;
    }

    public void RemoveSystem(FrameSystem system) => systems.Remove(system);

    /// <summary>The frame's order as text, one line per phase with its systems, for logs and tests.</summary>
    public IReadOnlyList<string> DescribeFrame() =>
        Enum.GetValues<FramePhase>()
            .Select(p => $"{p}: " + string.Join(", ", systems.Where(s => s.Phase == p).Select(s => s.Name)))
            .Select(line => line.TrimEnd(' ', ':'))
            .ToList();

    private static bool Before(FrameSystem a, FrameSystem b) =>
        a.Phase != b.Phase ? a.Phase < b.Phase : SystemOrder.Rank(a.Phase, a.Name) < SystemOrder.Rank(b.Phase, b.Name);

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered service of this type, created and registered by <paramref name="create"/> the first time.</summary>
    public T GetOrAddService<T>(Func<World, T> create) where T : class
    {
        if (GetService<T>() is { } existing)
        {
            return existing;
        }

        var service = create(this);
        SetService(service);
        return service;
    }

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the world.");

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.SetParent(parent);
            if (parent.World != this)
            {
                throw new InvalidOperationException($"Parent '{parent.Name}' belongs to another world.");
            }
        }
        else
        {
            AddRoot(obj);
            Attach(obj);
        }

        return obj;
    }

    /// <summary>Adds a detached tree (a template copy or an object built in code) to this world as a root or under a parent.</summary>
    public SceneObject Add(SceneObject detached, SceneObject? parent = null)
    {
        if (detached.World != null)
        {
            throw new InvalidOperationException($"'{detached.Name}' is already in a world.");
        }

        if (parent != null)
        {
            detached.SetParent(parent);
        }
        else
        {
            AddRoot(detached);
            Attach(detached);
        }

        return detached;
    }

    /// <summary>Deep-copies a template (objects, transforms, components and the references among them) into this world.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        Add(TemplateCloner.Clone(template), parent);

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in OfType(typeof(T)))
        {
            if (!c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled))
            {
                return (T)(object)c;
            }
        }

        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var c in OfType(typeof(T)))
        {
            if (!c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled))
            {
                found.Add((T)(object)c);
            }
        }

        return found;
    }

    /// <summary>The first object with this name (or slash path from a root), depth first over the roots, inactive ones included.</summary>
    public SceneObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var first = nameOrPath.Split('/')[0];
            foreach (var root in roots)
            {
                var start = root.Name == first ? root : root.FindDeep(first);
                if (start?.Find(nameOrPath[(first.Length + 1)..]) is { } found)
                {
                    return found;
                }
            }

            return null;
        }

        foreach (var root in roots)
        {
            if (root.Name == nameOrPath)
            {
                return root;
            }

            if (root.FindDeep(nameOrPath) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void Destroy(SceneObject obj)
    {
        if (!obj.DestroyPending && !obj.IsDestroyed)
        {
            obj.DestroyPending = true;
            objectsToDestroy.Add(obj);
            foreach (var o in obj.SelfAndDescendants())
            {
                foreach (var c in o.Components)
                {
                    c.DestroyPending = true;
                }
            }
        }
    }

    public void Destroy(Component component)
    {
        if (!component.IsDestroyed && !componentsToDestroy.Contains(component))
        {
            component.DestroyPending = true;
            componentsToDestroy.Add(component);
        }
    }

    /// <summary>One whole headless frame.</summary>
    public void Step(float deltaSeconds)
    {
        BeginFrame(deltaSeconds);
        EndFrame();
    }

    /// <summary>Steps headless frames of a fixed length until the virtual time has advanced by at least this much.</summary>
    public void Run(float seconds, float frameSeconds = 1f / 60f)
    {
        var end = Clock.Time + seconds;
        while (Clock.Time < end - 1e-6)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Advances time and runs the phases up to animation: input, fixed steps, updates, routines, late updates, animation.</summary>
    public void BeginFrame(float deltaSeconds)
    {
        int fixedSteps = Clock.BeginFrame(deltaSeconds);
        RunSystems(FramePhase.Input);

        // Starts come before a component's first fixed step as well as before its first update.
        RunStarts();

        for (int i = 0; i < fixedSteps; i++)
        {
            Clock.BeginFixedStep();
            foreach (var c in Live())
            {
                if (c.Hooks.FixedStep && c.RunsThisFrame)
                {
                    Invoke(c, static x => x.OnFixedStep(), "fixed-step");
                }
            }

            RunSystems(FramePhase.FixedSteps);
            Routines.ResumeFixedStep();
            Clock.EndFixedStep();
        }

        RunSystems(FramePhase.Updates);
        RunStarts();
        foreach (var c in Live())
        {
            if (c.Hooks.Update && c.RunsThisFrame)
            {
                Invoke(c, static x => x.OnUpdate(), "update");
            }
        }

        Routines.ResumeFrame();
        RunSystems(FramePhase.Routines);

        foreach (var c in Live())
        {
            if (c.Hooks.AfterUpdate && c.RunsThisFrame)
            {
                Invoke(c, static x => x.OnAfterUpdate(), "after-update");
            }
        }

        RunSystems(FramePhase.LateUpdates);
        RunSystems(FramePhase.Animation);
    }

    /// <summary>After drawing: rendering systems, end-of-frame routines and hooks, then the deferred destroys.</summary>
    public void EndFrame()
    {
        RunSystems(FramePhase.Rendering);
        Routines.ResumeEndOfFrame();
        foreach (var c in Live())
        {
            if (c.Hooks.EndOfFrame && c.RunsThisFrame)
            {
                Invoke(c, static x => x.OnEndOfFrame(), "end-of-frame");
            }
        }

        RunSystems(FramePhase.EndOfFrame);
        ProcessDestroys();
        Input.EndFrame();
        Clock.EndFrame();
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>Brings a detached subtree into the world: created hooks for all, then enable hooks.</summary>
    internal void Attach(SceneObject top)
    {
        var added = new List<Component>();
        foreach (var o in top.SelfAndDescendants())
        {
            o.SetWorld(this);
            foreach (var c in o.Components)
            {
                if (!c.IsDestroyed)
                {
                    components.Add(c);
                    added.Add(c);
                    ComponentsChanged();
                }
            }
        }

        foreach (var c in added)
        {
            Create(c);
        }

        foreach (var c in added)
        {
            RefreshLive(c);
        }
    }

    internal void RegisterComponent(Component component, bool runHooks)
    {
        components.Add(component);
        ComponentsChanged();
        if (runHooks)
        {
            Create(component);
            RefreshLive(component);
        }
    }

    internal void RefreshLive(Component c)
    {
        bool live = c.IsCreated && c.IsActiveAndEnabled;
        if (live == c.IsLive)
        {
            return;
        }

        c.IsLive = live;
        this.live = null;
        if (live)
        {
            if (!c.IsStarted && !toStart.Contains(c))
            {
                toStart.Add(c);
            }

            Invoke(c, static x => x.OnEnabled(), "enabled");
        }
        else
        {
            Invoke(c, static x => x.OnDisabled(), "disabled");
        }
    }

    internal void OnHierarchyActiveChanged(SceneObject top, bool active)
    {
        foreach (var o in top.SelfAndDescendants())
        {
            foreach (var c in o.Components.ToArray())
            {
                if (!active)
                {
                    Routines.StopAll(c);
                }

                RefreshLive(c);
            }
        }
    }

    private void Create(Component c)
    {
        if (c.IsCreated)
        {
            return;
        }

        c.IsCreated = true;
        Invoke(c, static x => x.OnCreated(), "created");
    }

    private void RunStarts()
    {
        while (toStart.Count > 0)
        {
            var batch = toStart.ToArray();
            toStart.Clear();
            foreach (var c in batch)
            {
                if (c.IsLive && !c.IsStarted)
                {
                    c.IsStarted = true;
                    Invoke(c, static x => x.OnStart(), "start");
                }
            }
        }
    }

    // A snapshot: hooks may add or remove components while the frame walks it.
    private Component[] Live() => live ??= components.Where(c => c.IsLive).ToArray();

    private Component[] OfType(Type type)
    {
        if (!byType.TryGetValue(type, out var list))
        {
            list = components.Where(type.IsInstanceOfType).ToArray();
            byType[type] = list;
        }

        return list;
    }

    private void ComponentsChanged()
    {
        byType.Clear();
        live = null;
    }

    private void RunSystems(FramePhase phase)
    {
        if (systems.Count == 0)
        {
            return;
        }

        foreach (var system in systems.ToArray())
        {
            if (system.Phase == phase && systems.Contains(system))
            {
                Guard(system.Run, system.Name);
            }
        }
    }

    private void ProcessDestroys()
    {
        // Destroying may queue more destroys (a component cleaning up its children); drain them all.
        while (objectsToDestroy.Count > 0 || componentsToDestroy.Count > 0)
        {
            var comps = componentsToDestroy.ToArray();
            componentsToDestroy.Clear();
            foreach (var c in comps)
            {
                DestroyComponentNow(c);
                c.SceneObject.RemoveComponent(c);
            }

            var objs = objectsToDestroy.ToArray();
            objectsToDestroy.Clear();
            foreach (var top in objs)
            {
                if (top.IsDestroyed)
                {
                    continue;
                }

                var all = top.SelfAndDescendants().ToList();
                foreach (var o in all)
                {
                    foreach (var c in o.Components.ToArray())
                    {
                        DestroyComponentNow(c);
                    }
                }

                foreach (var o in all)
                {
                    o.MarkDestroyed();
                }

                top.DetachFromParent();
                roots.Remove(top);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Routines.StopAll(c);
        if (c.IsLive)
        {
            c.IsLive = false;
            live = null;
            Invoke(c, static x => x.OnDisabled(), "disabled");
        }

        c.MarkDestroyed();
        Invoke(c, static x => x.OnDestroyed(), "destroyed");
        components.Remove(c);
        ComponentsChanged();
        toStart.Remove(c);
    }

    /// <summary>
    /// Runs one hook. A hook that throws is logged once, with its object's path, and its component is switched off:
    /// a fault that repeats every frame must neither flood the log nor go on acting on a broken state.
    /// </summary>
    private static void Invoke(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            bool switchOff = name != "destroyed" && !c.IsDestroyed && c.Enabled;
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' failed in its {name} hook{(switchOff ? " and is switched off" : "")}: {ex}");
            if (switchOff)
            {
                c.Enabled = false;
            }
        }
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{what} failed: {ex}");
        }
    }
}
