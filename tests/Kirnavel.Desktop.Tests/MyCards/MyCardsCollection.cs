namespace Kirnavel.Desktop.Tests.MyCards;

/// <summary>
/// The tests that build My cards sets: a build takes every processor it is given, so they run on their own, after
/// the other tests, and do not slow the timed windowed sessions down.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class MyCardsCollection
{
    public const string NAME = "My cards builds";
}
