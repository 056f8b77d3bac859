namespace Kirnavel.TestSupport;

/// <summary>The test makes a component's hook throw on purpose; <see cref="FailOnHookFaultsAttribute"/> leaves it be.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class HookFaultsExpectedAttribute : Attribute
{
}
