namespace Velora.Tests.Support;

/// <summary>Tests that build the composition share the controller's class-wide fields, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StudioCollection
{
    public const string Name = "Studio";
}
