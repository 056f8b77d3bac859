using CsCheck;
using Kirnavel.Fuzzing;

namespace Kirnavel.Engine.Tests.Fuzz;

/// <summary>A few thousand damaged inputs per reader; the long run is bench/Kirnavel.Bench.Fuzz.</summary>
[Collection("Fuzz")]
public class BundleAndScriptFuzzTests
{
    [Fact]
    public void Any_bundle_bytes_open_or_are_refused_and_every_asset_loads_or_gives_null()
    {
        using var quiet = new QuietLog();
        BundleFuzz.Inputs.Sample(BundleFuzz.Check, iter: 3000);
    }

    [Fact]
    public void Any_script_text_is_read_into_steps_or_refused_with_its_line()
    {
        ScriptFuzz.Inputs.Sample(ScriptFuzz.Check, iter: 3000);
    }
}
