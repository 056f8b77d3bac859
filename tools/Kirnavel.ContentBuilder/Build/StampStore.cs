/*
 * Decides whether a build step can be skipped, using small text files under the stamps folder.
 * BuildContext.RunStep first asks IsCurrent, and after running the step calls Record with the
 * files it wrote. A stamp's first line is "inputs " and the fingerprint; each further line is a
 * file's SHA-256 hash, a space and its path. Record and IsCurrent must agree on this format.
 */
using System.Security.Cryptography;
using System.Text;
using Kirnavel.ContentBuilder.Output;

namespace Kirnavel.ContentBuilder.Build;

/// <summary>
/// One stamp per build step: the fingerprint of the step's inputs and the hash of every file it wrote. A step is
/// skipped only when its inputs are unchanged and all its files are still there, byte for byte.
/// </summary>
public sealed class StampStore
{
    private readonly string outRoot;

    public StampStore(string outRoot) => this.outRoot = Path.GetFullPath(outRoot);

    public bool IsCurrent(string key, string inputs)
    {
        string path = StampPath(key);
        if (!File.Exists(path))
        {
            return false;
        }

        var lines = File.ReadAllLines(path);
        // Fewer than two lines means no file was recorded, so a step that returns no outputs runs
        // again every time.
        if (lines.Length < 2 || lines[0] != "inputs " + inputs)
        {
            return false;
        }

        foreach (var line in lines.Skip(1))
        {
            // Only the first space separates, so a path may contain spaces: "ab12 cards/a b.png"
            // gives the hash "ab12" and the path "cards/a b.png".
            int space = line.IndexOf(' ');
            if (space < 0)
            {
                return false;
            }

            string file = Path.Combine(outRoot, line[(space + 1)..]);
            if (!File.Exists(file) || HashFile(file) != line[..space])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Call it only once the outputs are on disk, since it reads them back to hash them; a missing
    /// file throws and no stamp is written.
    /// </summary>
    public void Record(string key, string inputs, IEnumerable<string> outputs)
    {
        var text = new StringBuilder().Append("inputs ").Append(inputs).Append('\n');
        foreach (var output in outputs.Select(Path.GetFullPath).OrderBy(p => p, StringComparer.Ordinal))
        {
            // Paths relative to the root keep stamps valid when the whole output folder is moved.
            text.Append(HashFile(output)).Append(' ').Append(Path.GetRelativePath(outRoot, output).Replace('\\', '/')).Append('\n');
        }

        AtomicFile.Write(StampPath(key), Encoding.UTF8.GetBytes(text.ToString()));
    }

    public static string Fingerprint(params string[] parts)
    {
        // The line break keeps neighbouring parts apart: "ab", "c" and "a", "bc" would otherwise
        // hash alike.
        var joined = string.Join("\n", parts);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(joined))).ToLowerInvariant();
    }

    /// <summary>
    /// The key names the file, so two steps with the same key would overwrite each other's stamp.
    /// </summary>
    private string StampPath(string key) => Path.Combine(outRoot, "stamps", key + ".stamp");

    private static string HashFile(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexString(SHA256.HashData(stream)).ToLowerInvariant();
    }
}
