namespace Kirnavel.Desktop.Tests;

/// <summary>The package test runs when no other test of the suite does.</summary>
[CollectionDefinition(nameof(PackageTests), DisableParallelization = true)]
public sealed class PackageTestsCollection;
