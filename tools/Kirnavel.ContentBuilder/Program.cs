/*
 * Parses the command line, runs one content build and turns the outcome into an exit code: 0 for a
 * finished build, 2 for bad arguments, 1 for an AggregateException.
 */
using Kirnavel.ContentBuilder.Build;

var command = new BuildCommand();
var parsed = command.Root.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine(error.Message);
    }

    Console.Error.WriteLine("See --help for the options.");
    return 2;
}

command.Root.SetAction(result =>
{
    try
    {
        var report = ContentBuildRunner.Run(command.Read(result));
        // Warnings go to standard error and leave the exit code at 0.
        foreach (var warning in report.Warnings)
        {
            Console.Error.WriteLine("warning: " + warning);
        }

        return 0;
    }
    catch (ArgumentException ex)
    {
        Console.Error.WriteLine(ex.Message);
        return 2;
    }
    catch (AggregateException ex)
    {
        Console.Error.WriteLine(ex.Message);
        return 1;
    }
});
return parsed.Invoke();
