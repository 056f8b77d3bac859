using System.Diagnostics;

namespace Kirnavel.TestSupport;

/// <summary>Runs one of the built programs beside the tests (its .dll in the test output), or any program, the way people run it.</summary>
public static class ToolProcess
{
    public static (int Code, string Out, string Err) Run(string dll, params string[] args) =>
        RunProgram("dotnet", null, TimeSpan.FromMinutes(2), new[] { Path.Combine(AppContext.BaseDirectory, dll) }.Concat(args).ToArray());

    /// <summary>Runs a program in a folder (null: this one) and waits for it, killing it and throwing when it overruns.</summary>
    public static (int Code, string Out, string Err) RunProgram(string program, string? directory, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (directory != null)
        {
            start.WorkingDirectory = directory;
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within {timeout.TotalSeconds:0} s: {string.Join(' ', args)}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }
}
