namespace Tunara.App;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("Tunara: no scenes yet.");
        return 0;
    }
}
