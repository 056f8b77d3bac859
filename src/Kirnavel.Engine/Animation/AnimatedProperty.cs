namespace Kirnavel.Engine.Animation;

/// <summary>The local transform property a track drives.</summary>
public enum AnimatedProperty
{
    Position,
    Rotation,
    Scale,
}
