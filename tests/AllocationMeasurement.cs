namespace Tests;

/// <summary>
/// Tests that count the bytes a step allocates on its thread run alone, after the parallel ones: beside
/// other tests, a type loaded or a static made for the first time in the process could land in the
/// measured steps of whichever thread came first (one step in a few hundred runs allocated 1–3 KB).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurement
{
    public const string Name = "Allocation measurement";
}
