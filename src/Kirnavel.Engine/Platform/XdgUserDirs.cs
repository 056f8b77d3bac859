namespace Kirnavel.Engine.Platform;

/// <summary>
/// The user's well-known folders as xdg-user-dirs keeps them: the variable itself, else its line in
/// $XDG_CONFIG_HOME/user-dirs.dirs (XDG_PICTURES_DIR="$HOME/Pictures"), else the usual folder in the home folder.
/// </summary>
public sealed class XdgUserDirs
{
    private readonly Func<string, string?> getVariable;
    private readonly string home;
    private readonly Dictionary<string, string> fromFile = new(StringComparer.Ordinal);

    public XdgUserDirs(Func<string, string?> getVariable)
    {
        this.getVariable = getVariable;
        home = getVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = getVariable("XDG_CONFIG_HOME") is { } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(file))
            {
                foreach (var line in File.ReadLines(file))
                {
                    Parse(line);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {file}: {ex.Message}");
        }
    }

    /// <summary>The folder for <paramref name="key"/> (such as XDG_PICTURES_DIR), else home/<paramref name="fallback"/>.</summary>
    public string Find(string key, string fallback)
    {
        if (getVariable(key) is { } set && Path.IsPathRooted(set))
        {
            return set;
        }

        return fromFile.TryGetValue(key, out var dir) ? dir : Path.Combine(home, fallback);
    }

    /// <summary>Lines are KEY="$HOME/relative" or KEY="/absolute"; anything else is skipped, as xdg-user-dirs does.</summary>
    private void Parse(string line)
    {
        line = line.Trim();
        int eq = line.IndexOf('=');
        if (line.StartsWith('#') || eq < 1)
        {
            return;
        }

        var key = line[..eq].Trim();
        var value = line[(eq + 1)..].Trim();
        if (value.Length < 2 || value[0] != '"' || value[^1] != '"')
        {
            return;
        }

        value = value[1..^1];
        if (value.StartsWith("$HOME", StringComparison.Ordinal))
        {
            var rest = value[5..].TrimStart('/');
            value = rest.Length == 0 ? home : Path.Combine(home, rest);
        }
        else if (!value.StartsWith('/'))
        {
            return;
        }

        fromFile[key] = value;
    }
}
