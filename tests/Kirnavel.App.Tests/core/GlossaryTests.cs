/*
 * Checks the glossary document against the built app. Rows are read from docs/glossary.md with a
 * regex, and each name is looked up by reflection in the assembly that holds MainApplication, so a
 * rename in the code without one in the glossary fails. The file is found by walking up from the
 * test binaries to the solution file, so the tests have to run from inside the repository.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Kirnavel.App.Core;

namespace Kirnavel.App.Tests.Core;

/// <summary>The odd-looking names of the glossary are still there, under the type it says, in the built app.</summary>
public partial class GlossaryTests
{
    private const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    [Fact]
    public void Every_name_of_the_glossary_is_found_in_the_built_assemblies()
    {
        var rows = Rows();
        // Guards against an empty pass: if the table's layout changed and the regex matched no
        // line, nothing would be missing either.
        Assert.True(rows.Count >= 25, $"only {rows.Count} rows read from the glossary");
        var types = typeof(MainApplication).Assembly.GetTypes();

        var missing = rows.Where(row => !Found(types, row.Name, row.Where)).Select(row => $"{row.Name} ({row.Where})").ToList();

        Assert.True(missing.Count == 0, "renamed or gone: " + string.Join(", ", missing));
    }

    private static bool Found(Type[] types, string name, string where)
    {
        if (where == "type")
        {
            return types.Any(t => t.Name == name);
        }

        // Several types can share a simple name, and one of them having the member is enough.
        // Private members of a base class are not returned for a derived type, so a row has to
        // name the declaring type for those.
        var owner = types.Where(t => t.Name == where).ToList();
        return owner.Any(t => t.GetMember(name, ALL).Length > 0);
    }

    private static List<(string Name, string Where)> Rows()
    {
        var path = Path.Combine(RepositoryRoot(), "docs", "glossary.md");
        return File.ReadLines(path)
            .Select(line => Row().Match(line))
            .Where(m => m.Success)
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value.Trim('`')))
            .ToList();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kirnavel.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Kirnavel.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A line such as "| `abc` | `Def` |" gives abc and, once the backticks are trimmed, Def.
    /// Header and separator lines have no backticked first cell and drop out.
    /// </summary>
    [GeneratedRegex(@"^\| `([A-Za-z_][A-Za-z0-9_]*)` \| (type|`[A-Za-z_][A-Za-z0-9_]*`) \|")]
    private static partial Regex Row();
}
