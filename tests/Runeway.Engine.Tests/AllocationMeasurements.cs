namespace Runeway.Engine.Tests;

/// <summary>
/// The zero-allocation frame tests run on their own, after the parallel ones: what the runtime does
/// for other tests' threads meanwhile (compiling and re-compiling their methods on a busy machine)
/// must not land in a measured window. What they measure is unchanged.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";
}
