using System.CommandLine;
using System.CommandLine.Invocation;

namespace Kirnavel.Desktop;

/// <summary>What --version prints: the version and the commit, not the bare assembly version.</summary>
internal sealed class VersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(AppVersion.Text);
        return 0;
    }
}
