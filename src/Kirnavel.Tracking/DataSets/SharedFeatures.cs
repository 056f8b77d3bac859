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

    /// <summary>
    /// The same among a large vocabulary's millions of descriptors, where one within 48 bits turns up by chance for a
    /// further eighth of a card's features (a third marked where a dozen targets mark a fifth): only a closer one is
    /// the same detail.
    /// </summary>
    public const int ManyMaxDistance = 40;

    /// <summary>Descriptors each feature is compared with, from the words nearest to it.</summary>
    private const int Checks = 800;

    /// <summary>
    /// Builds the vocabulary of each kind of target and marks the shared features through it; targets of one kind are
    /// compared with each other only. Each feature is compared with the few hundred descriptors of the words nearest
    /// to it, not with the millions of a thousand targets.
    /// </summary>
    public static void Mark(IReadOnlyList<ImageTarget> targets)
    {
        foreach (var group in targets.GroupBy(t => t.Kind))
        {
            var ofKind = group.ToList();
            var vocabulary = BinaryVocabulary.Build(ofKind);
            var shared = ofKind.Select(t => new bool[t.FeatureCount]).ToArray();
            if (ofKind.Count > 1)
            {
                Parallel.For(0, ofKind.Count, () => new PriorityQueue<int, int>(), (t, _, branches) =>
                {
                    var words = ofKind[t].DescriptorWords;
                    for (int i = 0; i < shared[t].Length; i++)
                    {
                        var near = new OtherTarget(t, vocabulary.IsLarge ? ManyMaxDistance : MaxDistance);
                        vocabulary.Search(words.AsSpan(i * 4, 4), Checks, branches, ref near);
                        shared[t][i] = near.Found;
                    }

                    return branches;
                }, _ => { });
            }

            for (int t = 0; t < ofKind.Count; t++)
            {
                ofKind[t].Shared = shared[t];
                ofKind[t].Vocabulary = vocabulary;
            }
        }
    }

    /// <summary>Whether a descriptor of another target lies within the distance.</summary>
    private struct OtherTarget(int self, int maxDistance) : BinaryVocabulary.IVisitor
    {
        public bool Found { get; private set; }

        public void Visit(int target, int feature, int distance) => Found |= target != self && distance <= maxDistance;
    }
}
