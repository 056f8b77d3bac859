namespace Kirnavel.Tracking.Tests.Fuzz;

/// <summary>Fuzz runs use every core; alone, they neither slow other tests past their time limits nor are slowed.</summary>
[CollectionDefinition("Fuzz", DisableParallelization = true)]
public sealed class FuzzCollection;
