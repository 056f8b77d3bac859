namespace Kirnavel.ContentServing;

/// <summary>
/// At most so many request lines a second go to the log; the rest are counted and the count is told with the next
/// line that goes out, so a flood of requests cannot flood the log (or a terminal) with it.
/// </summary>
internal sealed class RequestLogLimiter
{
    private readonly object gate = new();
    private readonly int perSecond;
    private readonly Func<long> nowMs;
    private long windowStart;
    private int inWindow;
    private long skipped;

    public RequestLogLimiter(int perSecond, Func<long>? nowMs = null)
    {
        this.perSecond = perSecond;
        this.nowMs = nowMs ?? (() => Environment.TickCount64);
        windowStart = this.nowMs();
    }

    /// <summary>Whether this line may go out; <paramref name="skippedBefore"/> is how many were held back since the last one.</summary>
    public bool TryTake(out long skippedBefore)
    {
        lock (gate)
        {
            long now = nowMs();
            if (now - windowStart >= 1000)
            {
                windowStart = now;
                inWindow = 0;
            }

            if (inWindow >= perSecond)
            {
                skipped++;
                skippedBefore = 0;
                return false;
            }

            inWindow++;
            skippedBefore = skipped;
            skipped = 0;
            return true;
        }
    }
}
