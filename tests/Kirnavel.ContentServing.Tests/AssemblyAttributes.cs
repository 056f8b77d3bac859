// A component's hook that throws fails the test it happens in, whatever the test looks at.
[assembly: Kirnavel.TestSupport.FailOnHookFaults]
