namespace Vexa.Tests;

/// <summary>Tests that touch the library's static slots run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VexaStatics
{
    public const string Name = "Vexa statics";
}
