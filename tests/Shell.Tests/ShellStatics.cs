namespace Shell.Tests;

/// <summary>The shell's behaviours keep static slots (the loader, singletons, the address opener); their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellStatics
{
    public const string Name = "Shell statics";
}
