using Kirnavel.ContentBuilder.Build;

BuildOptions options;
try
{
    options = BuildOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(BuildOptions.USAGE);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(BuildOptions.USAGE);
    return 0;
}

try
{
    var report = ContentBuildRunner.Run(options);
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
