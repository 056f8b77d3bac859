namespace Kirnavel.Engine.Scene;

/// <summary>An engine system run once per frame (or per fixed step) in its phase, at its place in <see cref="SystemOrder"/>.</summary>
public sealed record FrameSystem(FramePhase Phase, string Name, Action Run);
