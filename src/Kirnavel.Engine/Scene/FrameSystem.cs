namespace Kirnavel.Engine.Scene;

/// <summary>An engine system run once per frame (or per fixed step) in its phase; systems of one phase run in the order added.</summary>
public sealed record FrameSystem(FramePhase Phase, string Name, Action Run);
