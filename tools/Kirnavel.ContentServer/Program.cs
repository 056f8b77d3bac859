/*
 * Serves the catalogue and files, or runs publish, as the arguments choose. Parse errors go to
 * stderr with exit code 2 before anything starts; otherwise the parsed command's action runs and
 * its result is the exit code.
 */
using Kirnavel.ContentServer;
using Kirnavel.ContentServing;

var command = new ContentServerCommand();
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

// The action is looked up at invocation, so setting it after parsing still works; a publish run
// uses its own action instead.
command.Root.SetAction((result, _) => ServeAsync(command.Read(result)));
return await parsed.InvokeAsync();

static async Task<int> ServeAsync(ContentServerOptions options)
{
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
}
