namespace Kirnavel.Fuzzing;

/// <summary>A reader broke one of its promises for a generated input.</summary>
public sealed class FuzzFailure(string message) : Exception(message);
