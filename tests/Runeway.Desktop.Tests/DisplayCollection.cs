namespace Runeway.Desktop.Tests;

/// <summary>
/// Tests that open windows share one display; run them one after another so that a click meant
/// for one window never lands on another opened on top of it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "Display";
}
