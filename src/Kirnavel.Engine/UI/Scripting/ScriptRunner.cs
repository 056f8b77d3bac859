using System.Collections;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI.Scripting;

/// <summary>
/// Plays a script of steps against a running world. The host calls <see cref="BeforeFrame"/> before each frame;
/// steps run one after another, several in one frame when they do not wait. The first failing step stops the
/// run with its line number in <see cref="Error"/>.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<(ScriptLine Line, ScriptAction Action)> steps;
    private readonly ScriptContext context;
    private int index;
    private IEnumerator? current;

    public ScriptRunner(World world, string scriptPath, IReadOnlyList<(ScriptLine, ScriptAction)> steps)
    {
        context = new ScriptContext(world, scriptPath);
        this.steps = steps.ToList();
    }

    public string? Error { get; private set; }

    public bool Failed => Error != null;

    public bool IsFinished => Failed || index >= steps.Count;

    /// <summary>Reads and checks a whole script; throws <see cref="ScriptException"/> at the first bad line.</summary>
    public static ScriptRunner Load(World world, string path, ScriptStepTable table) =>
        new(world, path, Parse(File.ReadAllLines(path), table));

    /// <summary>Blank lines and lines starting with '#' are skipped; each other line is one step.</summary>
    public static List<(ScriptLine, ScriptAction)> Parse(IEnumerable<string> lines, ScriptStepTable table)
    {
        var result = new List<(ScriptLine, ScriptAction)>();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var text = raw.Trim();
            if (text.Length == 0 || text.StartsWith('#'))
            {
                continue;
            }

            int space = text.IndexOfAny(new[] { ' ', '\t' });
            string step = space < 0 ? text : text[..space];
            string rest = space < 0 ? "" : text[(space + 1)..].Trim();
            var args = rest.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            var line = new ScriptLine(number, step, args, rest);
            result.Add((line, table.Parse(line)));
        }

        return result;
    }

    public void BeforeFrame()
    {
        while (!IsFinished)
        {
            var (line, action) = steps[index];
            try
            {
                if (current == null)
                {
                    Log.Info($"script line {line.Number}: {line}");
                    current = action(context);
                }

                if (current.MoveNext())
                {
                    return;
                }
            }
            catch (ScriptException ex)
            {
                Fail(ex.Message);
                return;
            }
            catch (Exception ex)
            {
                Fail($"line {line.Number}: {ex.Message}");
                return;
            }

            current = null;
            index++;
        }
    }

    private void Fail(string message)
    {
        Error = message;
        current = null;
        Log.Error($"Script stopped: {message}");
    }
}
