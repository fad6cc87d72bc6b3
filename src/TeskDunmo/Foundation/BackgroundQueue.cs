namespace TeskDunmo.Foundation;

/// <summary>The quit-time wait of the SDK's background writers: bounded in real time, and over once the worker has ended.</summary>
internal static class BackgroundQueue
{
    /// <summary>Waits until every item queued so far is handled; false when the time ran out or the worker ended first.</summary>
    public static bool WaitUntilHandled(ref long queued, ref long handled, Task? worker, TimeSpan timeout)
    {
        var target = Interlocked.Read(ref queued);
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Interlocked.Read(ref handled) < target)
        {
            if (worker is null || worker.IsCompleted || Environment.TickCount64 >= deadline)
            {
                return Interlocked.Read(ref handled) >= target;
            }

            Thread.Sleep(1);
        }

        return true;
    }
}
