using System.Globalization;

namespace Kirnavel.Engine.UI.Scripting;

/// <summary>One step of a script: the step name, its arguments split at spaces, and the raw text after the name.</summary>
public sealed class ScriptLine
{
    public ScriptLine(int number, string step, IReadOnlyList<string> args, string rest)
    {
        Number = number;
        Step = step;
        Args = args;
        Rest = rest;
    }

    public int Number { get; }

    public string Step { get; }

    public IReadOnlyList<string> Args { get; }

    /// <summary>Everything after the step name, trimmed (for free text such as a log message).</summary>
    public string Rest { get; }

    public ScriptException Error(string message) => new(Number, message);

    /// <summary>Checks the argument count; throws a readable error naming the expected form.</summary>
    public void Expect(int count, string usage)
    {
        if (Args.Count != count)
        {
            throw Error($"'{Step}' takes {count} argument{(count == 1 ? "" : "s")}: {usage}");
        }
    }

    public string Arg(int index) => index < Args.Count ? Args[index] : throw Error($"'{Step}' is missing argument {index + 1}.");

    public float Float(int index)
    {
        var text = Arg(index);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            throw Error($"'{text}' is not a number.");
        }

        return value;
    }

    public float NonNegative(int index)
    {
        var value = Float(index);
        return value >= 0 ? value : throw Error($"'{Args[index]}' must not be negative.");
    }

    public override string ToString() => Rest.Length > 0 ? $"{Step} {Rest}" : Step;
}
