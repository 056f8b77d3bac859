/*
 * Gathers what the build steps did while they run in parallel, which is why the lists are
 * concurrent queues that take additions without a lock. BuildContext.RunStep adds a step's key to
 * either the built or the skipped queue, and a step that throws reaches neither. The public
 * properties return a fresh copy at each read.
 */
using System.Collections.Concurrent;
using Kirnavel.Tracking.DataSets;

namespace Kirnavel.ContentBuilder.Build;

/// <summary>What a build did: the steps it ran and skipped, the cards' ratings and the warnings.</summary>
public sealed class BuildReport
{
    private readonly ConcurrentQueue<string> built = new();
    private readonly ConcurrentQueue<string> skipped = new();
    private readonly ConcurrentQueue<string> warnings = new();
    private readonly ConcurrentQueue<TargetRating> ratings = new();

    /// <summary>
    /// Sorted because parallel steps finish in a different order from run to run.
    /// </summary>
    public IReadOnlyList<string> Built => built.OrderBy(s => s, StringComparer.Ordinal).ToList();

    public IReadOnlyList<string> Skipped => skipped.OrderBy(s => s, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Kept in the order of arrival, unlike the step lists.
    /// </summary>
    public IReadOnlyList<string> Warnings => warnings.ToList();

    public IReadOnlyList<TargetRating> Ratings => ratings.ToList();

    internal void AddBuilt(string step) => built.Enqueue(step);

    internal void AddSkipped(string step) => skipped.Enqueue(step);

    internal void AddWarning(string warning) => warnings.Enqueue(warning);

    internal void AddRating(TargetRating rating) => ratings.Enqueue(rating);
}
