using System.Reflection;
using System.Text.RegularExpressions;
using Kirnavel.Engine.Platform;
using Xunit.Sdk;

namespace Kirnavel.TestSupport;

/// <summary>
/// Put on a test assembly: any test during which a component's hook throws fails, even one with no harness and no
/// log capture of its own, since the engine only logs the fault and goes on. A test that provokes such faults on
/// purpose carries <see cref="HookFaultsExpectedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed partial class FailOnHookFaultsAttribute : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<FaultWatch?> Watch = new();

    public override void Before(MethodInfo methodUnderTest)
    {
        var watch = new FaultWatch(Log.ScopedSink);
        Watch.Value = watch;
        Log.SetScopedSink(watch);
    }

    public override void After(MethodInfo methodUnderTest)
    {
        var watch = Watch.Value;
        Watch.Value = null;
        if (watch == null)
        {
            return;
        }

        Log.SetScopedSink(watch.Outer);
        var faults = watch.Faults;
        if (faults.Count > 0 && methodUnderTest.GetCustomAttribute<HookFaultsExpectedAttribute>() == null)
        {
            throw new UnexpectedLogErrorException(faults);
        }
    }

    // Written by the engine for a hook that threw (see World): "<Type> on '<path>' failed in its <hook> hook".
    [GeneratedRegex(" failed in its [a-z-]+ hook")]
    private static partial Regex HookFault();

    /// <summary>Keeps only the hook faults (a test may log a great deal) and passes every line on.</summary>
    private sealed class FaultWatch : ILogSink
    {
        private readonly List<string> faults = new();

        public FaultWatch(ILogSink? outer) => Outer = outer;

        public ILogSink? Outer { get; }

        public IReadOnlyList<string> Faults
        {
            get
            {
                lock (faults)
                {
                    return faults.ToList();
                }
            }
        }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error && HookFault().IsMatch(message))
            {
                lock (faults)
                {
                    faults.Add(message);
                }
            }

            Outer?.Write(level, message);
        }
    }
}
