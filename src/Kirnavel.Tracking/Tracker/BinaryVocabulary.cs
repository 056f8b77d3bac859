using System.Numerics;
using System.Runtime.CompilerServices;
using Kirnavel.Tracking.DataSets;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// A vocabulary of binary words over the ORB descriptors of a dataset's targets, as bag-of-binary-words place
/// recognition builds one: a tree of k-majority clusters (each centre the bitwise majority of its descriptors), whose
/// leaves are the words, each holding its descriptors and the targets they belong to. A descriptor's near neighbours
/// among all the dataset's are found by going down the tree to the nearest words first and comparing only with the
/// few hundred descriptors there, so the search hardly grows with the number of targets. A large dataset gets four
/// such trees, fitted from different seeds, searched together. It picks the candidate targets a frame is matched
/// against, and marks the features several targets share when a dataset is read.
/// </summary>
internal sealed class BinaryVocabulary
{
    private const int Words = 4;
    /// <summary>
    /// Trees of a large vocabulary, over the same descriptors, each fitted from its own seeds. Among millions of
    /// descriptors a frame feature, a noisy copy of its reference feature, often goes down another branch than it, and
    /// one tree meets the right one for a card in view for one frame feature in a hundred; another tree splits
    /// elsewhere, and four with a share of the checks each meet three to five times as many.
    /// </summary>
    private const int Trees = 4;
    /// <summary>Descriptors above which a vocabulary is large; below it (a few dozen targets) one tree meets enough.</summary>
    private const int ManyDescriptors = 100_000;
    private const int Branching = 10;
    /// <summary>A node with no more descriptors than this is a word.</summary>
    private const int LeafSize = 40;
    private const int MaxDepth = 8;
    /// <summary>Descriptors a node's centres are fitted on (all of them go down to its children afterwards).</summary>
    private const int FitSample = 1024;
    private const int FitRounds = 3;
    /// <summary>A vote's nearest must be this much nearer than any other target's (Lowe's ratio).</summary>
    private const float Ratio = 0.8f;

    private readonly Tree[] trees;
    private readonly Dictionary<ImageTarget, int> targetIndex;

    private BinaryVocabulary(IReadOnlyList<ImageTarget> targets, Tree[] trees)
    {
        Targets = targets;
        this.trees = trees;
        targetIndex = targets.Select((t, i) => (t, i)).ToDictionary(p => p.t, p => p.i);
    }

    public IReadOnlyList<ImageTarget> Targets { get; }

    /// <summary>Words of the first tree.</summary>
    public int WordCount => trees[0].WordCount;

    /// <summary>Whether the vocabulary is over so many descriptors that it has several trees.</summary>
    public bool IsLarge => trees.Length > 1;

    public int IndexOf(ImageTarget target) => targetIndex.GetValueOrDefault(target, -1);

    /// <summary>Builds the trees over every descriptor of the targets.</summary>
    public static BinaryVocabulary Build(IReadOnlyList<ImageTarget> targets)
    {
        int total = targets.Sum(t => t.FeatureCount);
        var all = new ulong[total * Words];
        int at = 0;
        foreach (var t in targets)
        {
            Array.Copy(t.DescriptorWords, 0, all, at, t.FeatureCount * Words);
            at += t.FeatureCount * Words;
        }

        int trees = total > ManyDescriptors ? Trees : 1;
        return new BinaryVocabulary(targets, Enumerable.Range(0, trees).Select(seed => Tree.Build(targets, all, seed)).ToArray());
    }

    /// <summary>
    /// Per target, how many of the descriptors have their nearest (of those the search compares with, and of the
    /// targets' own features, not shared ones) on it within <paramref name="maxDistance"/>. A large vocabulary's trees
    /// get half the <paramref name="checks"/> each: twice the comparisons in all, for several times the right neighbours.
    /// </summary>
    public int[] Votes(ulong[] descriptors, int maxDistance, int checks)
    {
        int count = descriptors.Length / Words;
        var votes = new int[Targets.Count];
        int perTree = trees.Length == 1 ? checks : checks / 2;
        Parallel.For(0, (count + 63) / 64, () => new PriorityQueue<int, int>(), (c, _, branches) =>
        {
            for (int q = c * 64, end = Math.Min(count, c * 64 + 64); q < end; q++)
            {
                var nearest = new NearestOwn(Targets, maxDistance);
                foreach (var tree in trees)
                {
                    tree.Search(descriptors.AsSpan(q * Words, Words), perTree, branches, ref nearest);
                }

                if (nearest.Target >= 0)
                {
                    Interlocked.Increment(ref votes[nearest.Target]);
                }
            }

            return branches;
        }, _ => { });
        return votes;
    }

    /// <summary>
    /// The nearest feature that is its target's own (not shared), if within the distance and clearly nearer than the
    /// nearest of any other target (Lowe's ratio): a frame feature that is near several targets alike votes for none.
    /// </summary>
    private struct NearestOwn(IReadOnlyList<ImageTarget> targets, int maxDistance) : IVisitor
    {
        private int best = int.MaxValue, second = int.MaxValue, bestTarget = -1;

        public readonly int Target => best <= maxDistance && best < Ratio * second ? bestTarget : -1;

        public void Visit(int target, int feature, int d)
        {
            if (d >= second || targets[target].Shared[feature])
            {
                return;
            }

            if (d < best)
            {
                if (target != bestTarget)
                {
                    second = best;
                }

                best = d;
                bestTarget = target;
            }
            else if (target != bestTarget)
            {
                second = d;
            }
        }
    }

    /// <summary>Receives the descriptors a search compares with.</summary>
    public interface IVisitor
    {
        void Visit(int target, int feature, int distance);
    }

    /// <summary>
    /// Compares one descriptor with those of the first tree's words nearest to it, nearest first (the branches not
    /// taken are kept by the distance to their centre and taken next), until <paramref name="checks"/> descriptors were compared.
    /// </summary>
    public void Search<TVisitor>(ReadOnlySpan<ulong> d, int checks, PriorityQueue<int, int> branches, ref TVisitor visitor)
        where TVisitor : IVisitor => trees[0].Search(d, checks, branches, ref visitor);

    /// <summary>One tree of k-majority clusters; its leaves are the words, each holding its descriptors and whose they are.</summary>
    private sealed class Tree
    {
        /// <summary>Per node: its centre, its first child (or -1 for a word) and how many, and its word.</summary>
        private readonly ulong[] centres;
        private readonly int[] firstChild;
        private readonly int[] childCount;
        private readonly int[] word;
        /// <summary>The descriptors word by word, where each word's start, and whose each one is.</summary>
        private readonly ulong[] rows;
        private readonly int[] wordStart;
        private readonly int[] rowTarget;
        private readonly int[] rowFeature;

        public int WordCount { get; }

        public Tree(IReadOnlyList<ImageTarget> targets, List<ulong> centres, List<int> firstChild, List<int> childCount, List<int> word,
            int words, ulong[] all, int[] rowWord)
        {
            this.centres = centres.ToArray();
            this.firstChild = firstChild.ToArray();
            this.childCount = childCount.ToArray();
            this.word = word.ToArray();
            WordCount = words;

            // The descriptors laid out word by word, so a word's are read in one run.
            int total = rowWord.Length;
            wordStart = new int[words + 1];
            foreach (int w in rowWord)
            {
                wordStart[w + 1]++;
            }

            for (int w = 0; w < words; w++)
            {
                wordStart[w + 1] += wordStart[w];
            }

            var next = (int[])wordStart.Clone();
            rows = new ulong[total * Words];
            rowTarget = new int[total];
            rowFeature = new int[total];
            int r = 0;
            for (int t = 0; t < targets.Count; t++)
            {
                for (int i = 0; i < targets[t].FeatureCount; i++, r++)
                {
                    int at = next[rowWord[r]]++;
                    Array.Copy(all, r * Words, rows, at * Words, Words);
                    rowTarget[at] = t;
                    rowFeature[at] = i;
                }
            }
        }

        /// <summary>Builds one tree over the descriptors (<paramref name="all"/>, target by target); the seed makes it differ from the others.</summary>
        public static Tree Build(IReadOnlyList<ImageTarget> targets, ulong[] all, int seed)
        {
            int total = all.Length / Words;
            var centres = new List<ulong>(new ulong[Words]);
            var firstChild = new List<int> { -1 };
            var childCount = new List<int> { 0 };
            var word = new List<int> { -1 };
            var rowWord = new int[total];
            int words = 0;
            // Level by level, the nodes of a level split at once; each node's seed is its number, so the same targets
            // always give the same words.
            var level = new List<(int Node, int[] Rows)> { (0, Enumerable.Range(0, total).ToArray()) };
            for (int depth = 0; level.Count > 0; depth++)
            {
                var splits = new int[level.Count][][];
                var splitCentres = new ulong[level.Count][];
                bool last = depth >= MaxDepth;
                Parallel.For(0, level.Count, i =>
                {
                    var (node, rows) = level[i];
                    if (!last && rows.Length > LeafSize)
                    {
                        (splitCentres[i], splits[i]) = Split(all, rows, node, seed);
                    }
                });

                var next = new List<(int, int[])>();
                for (int i = 0; i < level.Count; i++)
                {
                    var (node, rows) = level[i];
                    if (splits[i] == null)
                    {
                        word[node] = words;
                        foreach (int r in rows)
                        {
                            rowWord[r] = words;
                        }

                        words++;
                        continue;
                    }

                    firstChild[node] = centres.Count / Words;
                    childCount[node] = splits[i].Length;
                    centres.AddRange(splitCentres[i]);
                    for (int c = 0; c < splits[i].Length; c++)
                    {
                        next.Add((firstChild[node] + c, splits[i][c]));
                        firstChild.Add(-1);
                        childCount.Add(0);
                        word.Add(-1);
                    }
                }

                level = next;
            }

            return new Tree(targets, centres, firstChild, childCount, word, words, all, rowWord);
        }

        /// <summary>Splits a node's rows among up to <see cref="Branching"/> k-majority centres; empty clusters are dropped.</summary>
        private static (ulong[] Centres, int[][] Children) Split(ulong[] all, int[] rows, int node, int seed)
        {
            var random = new Random(node * 7919 + 17 + seed * 104729);
            var sample = rows.Length <= FitSample ? rows : Enumerable.Range(0, FitSample).Select(_ => rows[random.Next(rows.Length)]).ToArray();
            int k = Math.Min(Branching, sample.Length);
            var centres = new ulong[k * Words];
            // Seeds spread apart: each next one the farthest of a few random picks from the ones chosen.
            Array.Copy(all, sample[random.Next(sample.Length)] * Words, centres, 0, Words);
            for (int c = 1; c < k; c++)
            {
                int bestRow = sample[0], bestDistance = -1;
                for (int trial = 0; trial < 8; trial++)
                {
                    int r = sample[random.Next(sample.Length)];
                    int d = Nearest(all, r, centres, c).Distance;
                    if (d > bestDistance)
                    {
                        bestDistance = d;
                        bestRow = r;
                    }
                }

                Array.Copy(all, bestRow * Words, centres, c * Words, Words);
            }

            var assigned = new int[sample.Length];
            for (int round = 0; round < FitRounds; round++)
            {
                for (int s = 0; s < sample.Length; s++)
                {
                    assigned[s] = Nearest(all, sample[s], centres, k).Centre;
                }

                Majority(all, sample, assigned, centres, k);
            }

            var children = new List<int>[k];
            for (int c = 0; c < k; c++)
            {
                children[c] = new List<int>();
            }

            foreach (int r in rows)
            {
                children[Nearest(all, r, centres, k).Centre].Add(r);
            }

            var kept = Enumerable.Range(0, k).Where(c => children[c].Count > 0).ToArray();
            // A node whose rows all fall to one centre (copies of one descriptor) cannot split: it is a word.
            if (kept.Length < 2)
            {
                return (null!, null!);
            }

            var keptCentres = kept.SelectMany(c => centres.AsSpan(c * Words, Words).ToArray()).ToArray();
            return (keptCentres, kept.Select(c => children[c].ToArray()).ToArray());
        }

        /// <summary>Each centre becomes the bitwise majority of the descriptors assigned to it (kept when none are).</summary>
        private static void Majority(ulong[] all, int[] sample, int[] assigned, ulong[] centres, int k)
        {
            var ones = new int[k, Words * 64];
            var members = new int[k];
            for (int s = 0; s < sample.Length; s++)
            {
                int c = assigned[s];
                members[c]++;
                for (int w = 0; w < Words; w++)
                {
                    ulong bits = all[sample[s] * Words + w];
                    while (bits != 0)
                    {
                        ones[c, w * 64 + BitOperations.TrailingZeroCount(bits)]++;
                        bits &= bits - 1;
                    }
                }
            }

            for (int c = 0; c < k; c++)
            {
                if (members[c] == 0)
                {
                    continue;
                }

                for (int w = 0; w < Words; w++)
                {
                    ulong bits = 0;
                    for (int b = 0; b < 64; b++)
                    {
                        if (2 * ones[c, w * 64 + b] > members[c])
                        {
                            bits |= 1UL << b;
                        }
                    }

                    centres[c * Words + w] = bits;
                }
            }
        }

        private static (int Centre, int Distance) Nearest(ulong[] all, int row, ulong[] centres, int count)
        {
            int best = 0, bestDistance = int.MaxValue;
            var d = all.AsSpan(row * Words, Words);
            for (int c = 0; c < count; c++)
            {
                int distance = Distance(d, centres.AsSpan(c * Words, Words));
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = c;
                }
            }

            return (best, bestDistance);
        }

        /// <summary>Compares one descriptor with those of the words nearest to it, until <paramref name="checks"/> were compared.</summary>
        // Optimised from the first search: left to tiered compilation, the first seconds of searches ran this loop's
        // unoptimised code at several times the cost.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Search<TVisitor>(ReadOnlySpan<ulong> d, int checks, PriorityQueue<int, int> branches, ref TVisitor visitor)
            where TVisitor : IVisitor
        {
            branches.Clear();
            branches.Enqueue(0, 0);
            int compared = 0;
            while (compared < checks && branches.TryDequeue(out int node, out _))
            {
                while (firstChild[node] >= 0)
                {
                    int first = firstChild[node], best = first, bestDistance = int.MaxValue;
                    for (int c = first, end = first + childCount[node]; c < end; c++)
                    {
                        int distance = Distance(d, centres.AsSpan(c * Words, Words));
                        if (distance < bestDistance)
                        {
                            if (bestDistance != int.MaxValue)
                            {
                                branches.Enqueue(best, bestDistance);
                            }

                            bestDistance = distance;
                            best = c;
                        }
                        else
                        {
                            branches.Enqueue(c, distance);
                        }
                    }

                    node = best;
                }

                int w = word[node];
                for (int r = wordStart[w], end = wordStart[w + 1]; r < end; r++)
                {
                    visitor.Visit(rowTarget[r], rowFeature[r], Distance(d, rows.AsSpan(r * Words, Words)));
                }

                compared += wordStart[w + 1] - wordStart[w];
            }
        }
    }

    private static int Distance(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b) =>
        BitOperations.PopCount(a[0] ^ b[0]) + BitOperations.PopCount(a[1] ^ b[1]) + BitOperations.PopCount(a[2] ^ b[2]) + BitOperations.PopCount(a[3] ^ b[3]);
}
