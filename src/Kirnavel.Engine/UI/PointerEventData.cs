using System.Numerics;

namespace Kirnavel.Engine.UI;

/// <summary>The primary pointer as an interface element sees it, in canvas units of the pressed element's canvas.</summary>
public sealed class PointerEventData
{
    public required Canvas Canvas { get; init; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>On release: whether the pointer is still over the pressed element.</summary>
    public bool IsOver { get; internal set; }

    /// <summary>On release: the press was taken away (by a scroll area that took the drag, or the element went away).</summary>
    public bool Cancelled { get; internal set; }
}
