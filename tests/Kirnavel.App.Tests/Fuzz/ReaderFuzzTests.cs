/*
 * Feeds generated inputs to the user-data and catalogue checks through CsCheck's Sample, which
 * fails the test when a check throws.
 */
using CsCheck;
using Kirnavel.Fuzzing;

namespace Kirnavel.App.Tests.Fuzz;

/// <summary>A few thousand damaged inputs per reader; the long run is bench/Kirnavel.Bench.Fuzz.</summary>
[Collection("Fuzz")]
public class ReaderFuzzTests
{
    [Fact]
    public void Any_user_data_bytes_give_a_record_in_range_that_reads_back_or_are_refused_as_unreadable()
    {
        UserDataFuzz.Inputs.Sample(UserDataFuzz.Check, iter: 3000);
    }

    [Fact]
    public void Any_catalogue_body_is_refused_with_a_reason_or_merges_into_a_list_that_saves_and_stays_in_the_data_folder()
    {
        using var quiet = new QuietLog();
        try
        {
            CatalogueFuzz.Inputs.Sample(CatalogueFuzz.Check, iter: 2000);
        }
        finally
        {
            // Runs in a finally because a failing sample throws, and the per-thread data folders
            // must go either way.
            CatalogueFuzz.DisposeAll();
        }
    }
}
