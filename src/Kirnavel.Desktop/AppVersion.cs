using System.Reflection;

namespace Kirnavel.Desktop;

/// <summary>The program's version and the commit it was built from, as the build stamped them into the assembly.</summary>
public static class AppVersion
{
    /// <summary>Such as "Kirnavel 1.0.0 (commit e06eff2)"; "commit unknown" for a build made outside git.</summary>
    public static string Text
    {
        get
        {
            string informational = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            int plus = informational.IndexOf('+', StringComparison.Ordinal);
            string version = plus < 0 ? informational : informational[..plus];
            string commit = plus < 0 ? "" : informational[(plus + 1)..];
            return commit.Length == 0 ? $"Kirnavel {version} (commit unknown)" : $"Kirnavel {version} (commit {commit[..Math.Min(12, commit.Length)]})";
        }
    }
}
