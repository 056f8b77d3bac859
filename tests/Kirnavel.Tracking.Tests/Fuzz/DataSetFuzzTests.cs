using CsCheck;
using Kirnavel.Fuzzing;

namespace Kirnavel.Tracking.Tests.Fuzz;

/// <summary>A few thousand damaged datasets; the long run is bench/Kirnavel.Bench.Fuzz.</summary>
[Collection("Fuzz")]
public class DataSetFuzzTests
{
    [Fact]
    public void Any_dataset_files_give_targets_that_agree_with_the_description_or_a_refusal_naming_the_file()
    {
        try
        {
            DataSetFuzz.Inputs.Sample(DataSetFuzz.Check, iter: 2000);
        }
        finally
        {
            DataSetFuzz.RemoveFolders();
        }
    }
}
