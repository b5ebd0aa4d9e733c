using System.Runtime.ExceptionServices;

namespace Vexa;

/// <summary>
/// Runs store work on a fresh worker thread and joins it at once, so each operation is synchronous
/// for its caller; a fault on the worker is raised again on the caller, never left to end the process.
/// </summary>
internal static class StoreWorker
{
    public static void Run(Action work)
    {
        ExceptionDispatchInfo? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                fault = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            IsBackground = true,
            Name = "Vexa store",
        };
        thread.Start();
        thread.Join();
        fault?.Throw();
    }
}
