using System.Runtime.CompilerServices;

namespace Kirnavel.TestSupport;

/// <summary>
/// The loopback servers answer on the thread pool while tests block pool threads waiting for real programs and
/// frames; the pool adds threads only a second or two at a time, so under a full parallel run a server could miss
/// the app's 5 s catalogue time-out. A higher floor keeps threads at hand from the start.
/// </summary>
internal static class ThreadPoolFloor
{
#pragma warning disable CA2255 // a test-support library: its servers need the floor before any of them starts
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
