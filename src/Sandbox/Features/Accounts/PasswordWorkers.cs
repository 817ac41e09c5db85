using System.Collections.Concurrent;

namespace Sandbox.Features.Accounts;

/// <summary>
/// Password hashing (100,000 PBKDF2 rounds, tens of milliseconds each) on a few threads of its
/// own, with a short queue. Done inline on the shared pool, a flood of logins took every pool
/// thread and held up the battle timers and the replies of everyone else; here a flood can take
/// these threads only, and what does not fit in the queue is turned away at once.
/// </summary>
internal sealed class PasswordWorkers : IDisposable
{
    private readonly BlockingCollection<Action> _jobs;
    private readonly Thread[] _threads;

    public PasswordWorkers(int workers, int queue)
    {
        _jobs = new BlockingCollection<Action>(queue);
        _threads = [.. Enumerable.Range(0, workers).Select(i => new Thread(Work) { IsBackground = true, Name = "password " + i })];
        foreach (var thread in _threads)
            thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> on a worker; null when the queue is full.</summary>
    public Task<T>? TryRun<T>(Func<T> work)
    {
        // The continuation (the reply) goes back to the pool, never onto a worker.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Job()
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                done.SetException(e);
            }
        }
        try
        {
            return _jobs.TryAdd(Job) ? done.Task : null;
        }
        catch (InvalidOperationException)
        {
            return null; // stopping
        }
    }

    public void Dispose()
    {
        _jobs.CompleteAdding();
        foreach (var thread in _threads)
            thread.Join();
        _jobs.Dispose();
    }

    private void Work()
    {
        foreach (var job in _jobs.GetConsumingEnumerable())
            job();
    }
}
