/*
 * Takes one package through its whole life in a single test, where each step needs the result of
 * the one before: build, inspect, simulate with apt, install, start, purge. All output goes under
 * one temporary work folder, with the installation in its "root" subfolder. The external programs
 * run through Run, which returns the exit code with the combined output, so most failed assertions
 * can show what the tool printed. The machine needs bash, the dpkg tools and apt-get.
 */
namespace Kirnavel.Desktop.Tests;

/// <summary>
/// scripts/package.sh makes a Debian package that installs (into a throw-away root, so this machine is left as it
/// was), starts with its own content and embedded server, and is removed without a file left behind; its
/// dependencies resolve on this machine. It runs alone: publishing and compressing take every core for a while,
/// which would slow the timed windowed tests beside it.
/// </summary>
[Collection(nameof(PackageTests))]
public sealed class PackageTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-package-test-" + Guid.NewGuid().ToString("N"));

    public PackageTests() => Directory.CreateDirectory(work);

    [Fact]
    public void The_package_installs_starts_and_is_removed_cleanly()
    {
        string repo = RepositoryRoot();
        string dist = Path.Combine(work, "dist");
        // One product and one language keep the build small; ten minutes is the limit for the
        // whole script.
        var made = Run("bash", repo, TimeSpan.FromMinutes(10), Path.Combine(repo, "scripts", "package.sh"), "--out", dist, "--products", "Alphabet", "--langs", "en", "--cards-langs", "en");
        Assert.True(made.Code == 0, made.Output);
        // Exactly one package must match, since all later steps work on this file.
        string deb = Assert.Single(Directory.GetFiles(dist, "kirnavel_*_amd64.deb"));

        var depends = Run("dpkg-deb", work, TimeSpan.FromSeconds(30), "-f", deb, "Depends").Output;
        foreach (var package in new[] { "libgtk-3-0", "ffmpeg", "fonts-dejavu-core", "libgl1" })
        {
            Assert.Contains(package, depends);
        }

        var contents = Run("dpkg-deb", work, TimeSpan.FromSeconds(60), "-c", deb).Output;
        // The link is relative, so it leads to the program inside whichever root the package is
        // unpacked in, including the throw-away one used below.
        Assert.Contains("./usr/bin/kirnavel -> ../lib/kirnavel/Kirnavel.Desktop", contents);
        Assert.Contains("./usr/share/applications/kirnavel.desktop", contents);
        Assert.Contains("./usr/lib/kirnavel/content/catalogue.json", contents);
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256 })
        {
            Assert.Contains($"./usr/share/icons/hicolor/{size}x{size}/apps/kirnavel.png", contents);
        }

        // apt resolves the declared dependencies here, without installing anything.
        var simulated = Run("apt-get", work, TimeSpan.FromMinutes(2), "install", "-s", "--no-install-recommends", deb);
        // The exit code alone would not show that the package was going to be installed; the
        // "Inst" line of the simulation does.
        Assert.True(simulated.Code == 0 && simulated.Output.Contains("Inst kirnavel", StringComparison.Ordinal), simulated.Output);

        // dpkg expects its database under the root it is given, so the folders and files are laid
        // out by hand. An empty status file means that no package is installed there.
        string root = Path.Combine(work, "root");
        Directory.CreateDirectory(Path.Combine(root, "var", "lib", "dpkg", "info"));
        Directory.CreateDirectory(Path.Combine(root, "var", "lib", "dpkg", "updates"));
        File.WriteAllText(Path.Combine(root, "var", "lib", "dpkg", "status"), "");
        File.WriteAllText(Path.Combine(root, "var", "lib", "dpkg", "available"), "");
        // The empty database holds none of the dependencies, so without --force-depends dpkg would
        // refuse to configure the package. The apt simulation above covers the dependencies
        // instead.
        var installed = Dpkg(root, "--force-depends", "-i", deb);
        Assert.True(installed.Code == 0, installed.Output);

        string kirnavel = Path.Combine(root, "usr", "bin", "kirnavel");
        var version = Run(kirnavel, work, TimeSpan.FromSeconds(30), "--version");
        Assert.Matches(@"^Kirnavel \d+\.\d+\.\d+ \(commit [0-9a-f]{7,}\)", version.Output);

        // Started away from the clone: the content it serves is the package's own.
        var started = Run(kirnavel, work, TimeSpan.FromSeconds(90), "--headless", "--exit-after", "5", "--data-dir", Path.Combine(work, "data"));
        Assert.True(started.Code == 0, started.Output);
        Assert.Contains("Embedded content server on port", started.Output);
        // The path must lie inside the throw-away root, which rules out content from the
        // repository or from a copy installed on the machine.
        Assert.Contains($"files from {Path.Combine(root, "usr", "lib", "kirnavel", "content", "products")}", started.Output);
        Assert.Contains("Catalogue received from the server.", started.Output);

        var removed = Dpkg(root, "--purge", "kirnavel");
        Assert.True(removed.Code == 0, removed.Output);
        // Files under var/lib/dpkg are the database itself and are left out of the check. Only
        // files are listed, so an empty folder left behind does not count.
        var left = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f))
            .Where(f => !f.StartsWith("var/lib/dpkg/", StringComparison.Ordinal))
            .ToList();
        Assert.Empty(left);
    }

    public void Dispose()
    {
        // An IOException while deleting is ignored so that cleaning up cannot fail a test that
        // passed; other exceptions still come through.
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Output) Dpkg(string root, params string[] args)
    {
        // --root keeps both the files and the database inside the given folder, and
        // --force-not-root lets dpkg go on without administrator rights. Both options come before
        // the action in args.
        var all = new List<string> { "--root=" + root, "--force-not-root" };
        all.AddRange(args);
        return Run("dpkg", root, TimeSpan.FromMinutes(2), all.ToArray());
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Kirnavel.sln. Above the top
    /// folder Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kirnavel.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("The tests do not run inside the repository.");
    }

    private static (int Code, string Output) Run(string program, string directory, TimeSpan timeout, params string[] args)
    {
        var (code, output, errors) = ToolProcess.RunProgram(program, directory, timeout, args);
        // Errors are appended after the normal output, not interleaved with it, so text checks
        // find a message on either stream but cannot rely on the order between the two.
        return (code, output + errors);
    }
}
