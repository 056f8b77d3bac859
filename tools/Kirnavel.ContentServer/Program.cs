using Kirnavel.ContentServer;

ContentServerOptions options;
try
{
    options = ContentServerOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(ContentServerOptions.USAGE);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(ContentServerOptions.USAGE);
    return 0;
}

if (!Directory.Exists(options.ContentDir))
{
    Console.Error.WriteLine($"Warning: the content folder '{options.ContentDir}' does not exist yet; files will be 404 until it is built.");
}

await using var server = new ContentServerHost();
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};

await server.StartAsync(options.Urls, options.ContentDir, options.CataloguePath);
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
    // Ctrl+C: fall through to the orderly stop.
}

await server.StopAsync();
return 0;
