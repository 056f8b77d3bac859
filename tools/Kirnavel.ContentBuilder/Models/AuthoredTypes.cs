using Kirnavel.App.Content;
using Kirnavel.App.Play;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Scene;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// The content types the builder writes into bundles. Templates name components only by their registered names and
/// settings, so the builder authors the views and behaviours of the walking, spinning and turning sets through small
/// records of their authored fields, under the names the app registers its own classes by; the app's classes are
/// used wherever the builder has no record of its own.
/// </summary>
public static class AuthoredTypes
{
    private static readonly Lazy<ComponentRegistry> registry = new(Build);

    public static ComponentRegistry Registry => registry.Value;

    /// <summary>The records, by the names the app knows their classes by.</summary>
    public static readonly IReadOnlyDictionary<string, Type> Records = new Dictionary<string, Type>
    {
        ["AnimalsGameView"] = typeof(AnimalsView),
        ["CDMGameView"] = typeof(CdmView),
        ["MythGameView"] = typeof(MythView),
        ["NYGameView"] = typeof(NewYearView),
        ["TTBFColoringGameView"] = typeof(TinyButterflyColouringView),
        ["TTColoringGameView"] = typeof(TinyColouringView),
        ["UnitGotoBehaviour"] = typeof(UnitGoto),
        ["DragObjectBehaviour"] = typeof(DragObject),
        ["BasicObjectDragBehaviour"] = typeof(BasicObjectDrag),
    };

    private static ComponentRegistry Build()
    {
        var r = new ComponentRegistry();
        foreach (var name in ContentTypes.Registry.Names.Where(n => !Records.ContainsKey(n)))
        {
            if (ContentTypes.Registry.TryGetComponentType(name, out var component))
            {
                r.Register(name, component);
            }
            else if (ContentTypes.Registry.TryGetBehaviourType(name, out var behaviour))
            {
                r.Register(name, behaviour);
            }
        }

        foreach (var (name, type) in Records)
        {
            r.Register(name, type);
        }

        return r;
    }

    // The product views add no authored fields to the base view.
    public sealed class AnimalsView : BaseGameView { }

    public sealed class CdmView : BaseGameView { }

    public sealed class MythView : BaseGameView { }

    public sealed class NewYearView : BaseGameView { }

    public sealed class TinyButterflyColouringView : BaseGameView { }

    public sealed class TinyColouringView : BaseGameView { }

    /// <summary>Walks its model to the point the child taps.</summary>
    public sealed class UnitGoto : Component
    {
        public float RotationSpeed = 5f;
        public float MoveSpeed = 10f;
    }

    /// <summary>Turns its model through its rigid body when swiped, and spins it slowly while allowed.</summary>
    public sealed class DragObject : Component
    {
        public bool CanMove;
        public float horizontalSensitivity = 30f;
        public float verticalSensitivity = 30f;
        public float correctiveStrength = 20f;
    }

    /// <summary>Turns its model directly while the child drags on it.</summary>
    public sealed class BasicObjectDrag : Component
    {
        public bool AllowAxisX;
        public bool AllowAxisY;
        public float RotationSpeed = 2f;
    }
}
