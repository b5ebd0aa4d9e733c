namespace Vexa.Tests;

/// <summary>Keeps the tests that build an engine away from each other and from every other collection.</summary>
[CollectionDefinition(UtilWorld.Collection, DisableParallelization = true)]
public sealed class UtilWorldCollection;
