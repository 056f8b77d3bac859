using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// Finds the features of a dataset's targets that another target of the same kind also has: the cards of one set
/// share their border, banner and name box, so a match there says nothing about which card is in view, yet gives
/// every card of the set a dozen matches to verify. Such features stay in the index (so a frame feature on the
/// common frame finds its nearest there and is not taken by a worse neighbour) but count for no target.
/// </summary>
internal static class SharedFeatures
{
    /// <summary>
    /// Two descriptors this close come from the same picture detail (strangers lie about 128 bits apart, and a frame's
    /// right matches up to 70): in the frame either would match the other card as well.
    /// </summary>
    public const int MaxDistance = 48;

    /// <summary>Marks the shared features of every target; targets of one kind are compared with each other only.</summary>
    public static void Mark(IReadOnlyList<ImageTarget> targets)
    {
        foreach (var group in targets.GroupBy(t => t.Kind))
        {
            var ofKind = group.ToList();
            if (ofKind.Count < 2)
            {
                continue;
            }

            var index = new HammingIndex(ofKind);
            // One query over all the targets' features: the index's scratch space is the size of the whole set,
            // made once per core rather than once per target.
            var nearest = index.Nearest(ofKind.SelectMany(t => t.DescriptorWords).ToArray(), 2);
            int row = 0;
            for (int t = 0; t < ofKind.Count; t++)
            {
                var shared = new bool[ofKind[t].FeatureCount];
                for (int i = 0; i < shared.Length; i++, row++)
                {
                    // Its own feature is its nearest; the next target met is the nearest other one.
                    shared[i] = nearest[row].Any(m => m.Target != t && m.Distance <= MaxDistance);
                }

                ofKind[t].Shared = shared;
            }
        }
    }
}
