namespace Kirnavel.ContentBuilder.Build;

/// <summary>
/// A small seeded generator (xorshift64*) whose sequence never changes between runtimes, so generated art and
/// sound come out byte for byte the same on every build.
/// </summary>
public sealed class DeterministicRandom
{
    private ulong state;

    public DeterministicRandom(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;

    /// <summary>A seed from a text, stable across runs (string.GetHashCode is randomised per process).</summary>
    public static DeterministicRandom FromText(string text)
    {
        ulong hash = 1469598103934665603UL;
        foreach (char c in text)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return new DeterministicRandom(hash);
    }

    /// <summary>A generator that continues with exactly the numbers this one would give next.</summary>
    public DeterministicRandom Copy() => new(0) { state = state };

    public ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public float Range(float min, float max) => (float)(min + (max - min) * NextDouble());

    /// <summary>Uniform integer in [min, max).</summary>
    public int Next(int min, int max) => min + (int)(NextDouble() * (max - min));

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(0, items.Count)];

    public bool Chance(double probability) => NextDouble() < probability;
}
