using Kirnavel.ContentServer;
using Kirnavel.ContentServing;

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
try
{
    await server.StartAsync(options.Urls, options.ContentDir, options.CataloguePath, ownsProcess: true, publicOrigin: options.PublicOrigin);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

await server.WaitForShutdownAsync();
await server.StopAsync();
return 0;
