using System.Runtime.ExceptionServices;

namespace Tunara.Platform;

/// <summary>
/// Where an engine's background work runs: scene reads, image decoding, the start's look-ups. The window
/// gives it to other cores as soon as one is free (<see cref="ThreadPool"/>). Headless runs, replays and
/// test worlds run it on the engine's own thread at a fixed point of the frame (<see cref="Stepped"/>), so
/// that what such a run does and when is a function of its inputs alone, never of the machine's load.
/// </summary>
public abstract class WorkScheduler
{
    /// <summary>Runs work on the thread pool at once; the window's scheduler. One for the whole process.</summary>
    public static WorkScheduler ThreadPool { get; } = new PoolScheduler();

    /// <summary>
    /// A scheduler that runs work at the work step of its engine's frame (see <see cref="RunDue"/>), in the
    /// order it was started; one per engine.
    /// </summary>
    public static WorkScheduler Stepped() => new SteppedScheduler();

    /// <summary>Whether work runs at the frame's work step (true) or on other cores (false).</summary>
    public abstract bool IsStepped { get; }

    /// <summary>Starts <paramref name="work"/> and answers its handle. Any thread may call this.</summary>
    public abstract Work<T> Run<T>(Func<T> work);

    /// <summary>Starts <paramref name="work"/>, which answers nothing.</summary>
    public Work<bool> Run(Action work) => Run(() =>
    {
        work();
        return true;
    });

    /// <summary>
    /// The frame's work step: a stepped scheduler runs every piece of work started before it, and the work
    /// those start, on the calling thread; the thread pool's does nothing. The engine calls it once a frame.
    /// </summary>
    public abstract void RunDue();

    private sealed class PoolScheduler : WorkScheduler
    {
        public override bool IsStepped => false;

        public override Work<T> Run<T>(Func<T> work) => new(Task.Run(work));

        public override void RunDue()
        {
        }
    }

    private sealed class SteppedScheduler : WorkScheduler
    {
        private readonly Queue<IRunnable> _queue = new();

        public override bool IsStepped => true;

        public override Work<T> Run<T>(Func<T> work)
        {
            var item = new Work<T>(work);
            lock (_queue)
                _queue.Enqueue(item);
            return item;
        }

        public override void RunDue()
        {
            while (true)
            {
                IRunnable next;
                lock (_queue)
                {
                    if (!_queue.TryDequeue(out next!))
                        return;
                }
                next.RunHere();
            }
        }
    }
}

/// <summary>What a stepped scheduler keeps in its queue.</summary>
internal interface IRunnable
{
    /// <summary>Runs the work on the calling thread unless it has run already.</summary>
    void RunHere();
}

/// <summary>
/// One piece of work started on a <see cref="WorkScheduler"/>: whether it is done, and its result. A fault
/// inside the work is kept and thrown again by <see cref="Result"/>.
/// </summary>
public sealed class Work<T> : IRunnable
{
    private readonly Task<T>? _task;
    private readonly object _gate = new();
    private Func<T>? _work;
    private T? _result;
    private ExceptionDispatchInfo? _fault;
    private volatile bool _done;

    internal Work(Task<T> task) => _task = task;

    internal Work(Func<T> work) => _work = work;

    /// <summary>True once the work has run (or failed).</summary>
    public bool IsDone => _task?.IsCompleted ?? _done;

    /// <summary>
    /// The work's result, waiting for it where it runs on another core; stepped work that has not run yet
    /// runs now, on the caller, so a join is as fixed a point as the frame's work step.
    /// </summary>
    public T Result
    {
        get
        {
            if (_task is not null)
                return _task.GetAwaiter().GetResult();
            RunHere();
            _fault?.Throw();
            return _result!;
        }
    }

    void IRunnable.RunHere() => RunHere();

    private void RunHere()
    {
        lock (_gate)
        {
            if (_work is not { } work)
                return;
            _work = null;
            try
            {
                _result = work();
            }
            catch (Exception e)
            {
                _fault = ExceptionDispatchInfo.Capture(e);
            }
            _done = true;
        }
    }
}
