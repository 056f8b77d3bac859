using System.Diagnostics;
using System.Text;
using Kirnavel.TestSupport;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// Runs the real desktop program (the built Kirnavel.Desktop.dll) and collects its output. A run whose log has an
/// error line that the test did not name in <c>expectedErrors</c> fails the test: a fault in a window session
/// cannot hide behind a script that still reached its end.
/// </summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(
        IEnumerable<string> args,
        string? display,
        TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null,
        IReadOnlyList<string>? expectedErrors = null,
        Action<int>? during = null)
    {
        var arguments = args.ToList();
        var expected = (expectedErrors ?? Array.Empty<string>()).ToList();
        if (arguments.Contains("--headless"))
        {
            // Without a window there is no screen recorder, and the app says so at start-up as designed.
            expected.Add("Recording API not available!");
        }

        var result = RunProcess(arguments, display, timeout, environment, during);
        var unexpected = ErrorLines(result.Output + result.Error)
            .Where(line => !expected.Any(e => line.Contains(e, StringComparison.Ordinal)))
            .ToArray();
        if (unexpected.Length > 0)
        {
            throw new UnexpectedLogErrorException(unexpected, $"exit code {result.ExitCode}\n{result.Error}\n{result.Output}");
        }

        return result;
    }

    /// <summary>The log's error lines, from the program's console output.</summary>
    public static IEnumerable<string> ErrorLines(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains(" [error] ", StringComparison.Ordinal));

    /// <summary>Runs the program to its end; <paramref name="during"/>, when given, runs beside it with its process id.</summary>
    private static Result RunProcess(IEnumerable<string> args, string? display, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment,
        Action<int>? during)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kirnavel.Desktop.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var output = new StringBuilder();
        var error = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (error) { error.AppendLine(e.Data); } };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        int pid = process.Id;
        var beside = during != null ? Task.Run(() => during(pid)) : Task.CompletedTask;
        if (!process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The program did not end within {timeout.TotalSeconds} s.\n{output}\n{error}");
        }

        process.WaitForExit();
        beside.Wait(TimeSpan.FromSeconds(10));
        return new Result(process.ExitCode, output.ToString(), error.ToString());
    }
}
