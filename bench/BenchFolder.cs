namespace Tunara.Bench;

/// <summary>A temporary folder for one benchmark's data and resources, removed afterwards.</summary>
internal sealed class BenchFolder(string name) : IDisposable
{
    public string Root { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), name + "-" + Environment.ProcessId);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
