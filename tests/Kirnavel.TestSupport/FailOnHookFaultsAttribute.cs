using System.Reflection;
using System.Text.RegularExpressions;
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

    private static readonly AsyncLocal<LogCapture?> Watch = new();

    public override void Before(MethodInfo methodUnderTest) => Watch.Value = new LogCapture();

    public override void After(MethodInfo methodUnderTest)
    {
        var watch = Watch.Value;
        Watch.Value = null;
        if (watch == null)
        {
            return;
        }

        watch.Dispose();
        if (methodUnderTest.GetCustomAttribute<HookFaultsExpectedAttribute>() != null)
        {
            return;
        }

        var faults = watch.Errors.Where(e => HookFault().IsMatch(e)).ToList();
        if (faults.Count > 0)
        {
            throw new UnexpectedLogErrorException(faults);
        }
    }

    // Written by the engine for a hook that threw (see World): "<Type> on '<path>' failed in its <hook> hook".
    [GeneratedRegex(" failed in its [a-z-]+ hook")]
    private static partial Regex HookFault();
}
