namespace Kirnavel.Engine.UI.Scripting;

/// <summary>
/// The steps a script may use, by name. Each entry parses its line (checking the arguments, so a bad line is
/// reported before anything runs) into the action that runs it. Hosts and later features add their own steps.
/// </summary>
public sealed class ScriptStepTable
{
    private readonly Dictionary<string, Func<ScriptLine, ScriptAction>> steps = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => steps.Keys;

    public bool Contains(string name) => steps.ContainsKey(name);

    /// <summary>Adds or replaces a step.</summary>
    public void Register(string name, Func<ScriptLine, ScriptAction> parse)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace))
        {
            throw new ArgumentException($"'{name}' is not a usable step name.", nameof(name));
        }

        steps[name] = parse;
    }

    public ScriptAction Parse(ScriptLine line) =>
        steps.TryGetValue(line.Step, out var parse)
            ? parse(line)
            : throw line.Error($"unknown step '{line.Step}' (known: {string.Join(", ", steps.Keys.Order())}).");

    /// <summary>The built-in steps: wait, press, click, drag, key, expect-text, expect-page, log, quit.</summary>
    public static ScriptStepTable CreateDefault()
    {
        var table = new ScriptStepTable();
        BasicScriptSteps.AddTo(table);
        return table;
    }
}
