namespace Runeway.Desktop.Tests;

/// <summary>Run after every other test of the assembly (see <see cref="LeftoverFolders"/>).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AfterAllOtherTests
{
    public const string Name = "After all other tests";
}

[Collection(AfterAllOtherTests.Name)]
public sealed class LeftoverFolderTests : LeftoverFolders;
