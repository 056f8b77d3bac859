using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI.Scripting;

/// <summary>Finds the interface element a script means by name, the way a user would see it.</summary>
public static class UiLocator
{
    public readonly record struct Target(SceneObject Object, Canvas Canvas, Vector2 CanvasPoint);

    /// <summary>Objects whose name is <paramref name="nameOrPath"/> or whose path ends with it ("Tile0/PlayButton").</summary>
    public static List<SceneObject> FindAll(World world, string nameOrPath)
    {
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var found = new List<SceneObject>();
        foreach (var root in world.Roots)
        {
            foreach (var obj in root.SelfAndDescendants())
            {
                if (EndsWith(obj, parts))
                {
                    found.Add(obj);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// The centre of the visible, interactable element of that name that a press there would reach; null with a
    /// reason when there is none (no such object, hidden, clipped, not interactable, or covered by another element).
    /// </summary>
    public static Target? FindPressable(World world, string nameOrPath, out string why)
    {
        var candidates = FindAll(world, nameOrPath);
        if (candidates.Count == 0)
        {
            why = $"there is no object named '{nameOrPath}'.";
            return null;
        }

        var events = UiEventSystem.Of(world);
        why = $"'{nameOrPath}' is not shown.";
        foreach (var canvas in UiTree.Canvases(world))
        {
            canvas.Refresh(events.ScreenSize);
            foreach (var node in UiTree.Collect(canvas))
            {
                if (!candidates.Contains(node.Object))
                {
                    continue;
                }

                var center = node.Bounds.Center;
                var full = new UiRect(0, 0, canvas.W, canvas.H);
                if (node.Alpha < 0.05f || !node.Clip.Contains(center) || !full.Contains(center))
                {
                    why = $"'{nameOrPath}' is outside the visible area.";
                    continue;
                }

                var handler = node.Object.GetComponents<IPointerHandler>().FirstOrDefault();
                if (handler == null || !handler.IsPointerTarget)
                {
                    why = $"'{nameOrPath}' is not interactable.";
                    continue;
                }

                var hit = events.HitTest(canvas.CanvasToScreen(center));
                if (hit?.Handler != handler)
                {
                    why = $"'{nameOrPath}' is covered by '{hit?.Node.Object.Path ?? "nothing"}'.";
                    continue;
                }

                why = "";
                return new Target(node.Object, canvas, center);
            }
        }

        return null;
    }

    private static bool EndsWith(SceneObject obj, string[] parts)
    {
        var o = obj;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (o == null || o.Name != parts[i])
            {
                return false;
            }

            o = o.Parent;
        }

        return parts.Length > 0;
    }
}
