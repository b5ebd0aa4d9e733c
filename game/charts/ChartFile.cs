namespace Tunara.Charts;

/// <summary>What one chart file gave: its playable charts, and what was skipped and why.</summary>
public sealed class ChartFile
{
    public ChartFile(string path, IReadOnlyList<Chart> charts, IReadOnlyList<string> skipped)
    {
        Path = path;
        Charts = charts;
        Skipped = skipped;
    }

    public string Path { get; }
    public IReadOnlyList<Chart> Charts { get; }

    /// <summary>One line per chart that was not read, with the reason ("chart 'X' skipped: type pump-single").</summary>
    public IReadOnlyList<string> Skipped { get; }
}
