/*
 * Logs through LoggingSystem and checks which messages reach its outputs, in what order, and what
 * happens when an output blocks or throws. RecordingOutput keeps what it is given, and its init
 * properties make it hang or fail. Messages reach the outputs apart from the logging call, so each
 * test calls Flush before it reads them. The MemoryLogSink handed to the system receives the
 * system's own reports, such as dropped messages or a failing output.
 */
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Foundation;

public sealed class LoggingSystemTests
{
    [Fact]
    public void Outputs_GetTheKeptMessages_OrAllWhenTheyConsumeDiscardedOnes()
    {
        var sink = new MemoryLogSink();
        var kept = new RecordingOutput(consumesDiscarded: false);
        var all = new RecordingOutput(consumesDiscarded: true);
        // With Warning as the lowest kept level, trace and info are discarded ones, which go just
        // to the output that asks for them.
        using var system = new LoggingSystem([new EngineLogOutput(sink), kept, all], () => LogLevel.Warning, new ManualTime(), sink);
        system.Initialize();
        var logger = system.Create("LiveOpsService");

        logger.LogTrace("t");
        logger.LogInfo("i");
        logger.LogWarning("w");
        logger.LogError("e", new InvalidOperationException("x"));
        Assert.True(system.Flush(TimeSpan.FromSeconds(5)));

        Assert.Equal(["w", "e"], kept.Messages.Select(m => m.Message));
        Assert.Equal(["t", "i", "w", "e"], all.Messages.Select(m => m.Message));
        Assert.Equal(["w", "e"], sink.Lines.Select(l => l.Message));
        var error = kept.Messages[1];
        Assert.Equal(["LiveOpsService"], error.SourceCategories!);
        // A fresh ManualTime shows the same moment as the one given to the system, because that
        // clock is never advanced.
        Assert.Equal(new ManualTime().UtcNow, error.Timestamp);
        Assert.NotNull(error.Exception);
    }

    [Fact]
    public async Task AStuckOutput_NeverBlocksTheCaller_TheOldestMessagesGo()
    {
        var sink = new MemoryLogSink();
        var stuck = new RecordingOutput(consumesDiscarded: false) { Gate = new ManualResetEventSlim(false) };
        using var system = new LoggingSystem([stuck], () => LogLevel.Info, new ManualTime(), sink);
        system.Initialize();
        var logger = system.Create("Busy");

        logger.LogInfo("first");
        // From here on the output is held inside Push with "first" and the queue is empty, which
        // makes the counts below exact.
        Assert.True(stuck.Entered.Wait(TimeSpan.FromSeconds(5)));
        // Runs on another thread under a time limit, so that a logger that blocks shows up as a
        // timeout instead of hanging the test run.
        await Task.Run(() =>
        {
            for (var i = 0; i < LoggingSystem.QueueCapacity + 100; i++)
            {
                logger.LogInfo("m" + i);
            }
        }).WaitAsync(TimeSpan.FromSeconds(10));
        // The gate stays open once set, so later batches pass through without waiting.
        stuck.Gate.Set();
        Assert.True(system.Flush(TimeSpan.FromSeconds(5)));

        // QueueCapacity + 100 messages met a queue with room for QueueCapacity, so m0 to m99 were
        // dropped. What is left is "first", already taken out, and then m100 onwards.
        Assert.Equal(LoggingSystem.QueueCapacity + 1, stuck.Messages.Count);
        Assert.Equal("m100", stuck.Messages[1].Message);
        Assert.Equal("m" + (LoggingSystem.QueueCapacity + 99), stuck.Messages[^1].Message);
        Assert.True(sink.Has(LogLevel.Warning, "100 message(s) were dropped"));
    }

    [Fact]
    public void AnOutputFailingToStartOrOnABatch_LeavesTheOthersWorking()
    {
        var sink = new MemoryLogSink();
        var failsToStart = new RecordingOutput(consumesDiscarded: false) { FailInitialize = true };
        var failsOnBatch = new RecordingOutput(consumesDiscarded: false) { FailPush = true };
        var healthy = new RecordingOutput(consumesDiscarded: false);
        using var system = new LoggingSystem([failsToStart, failsOnBatch, healthy], () => LogLevel.Info, new ManualTime(), sink);
        system.Initialize();

        system.Create("A").LogError("one");
        system.Create("A").LogError("two");
        Assert.True(system.Flush(TimeSpan.FromSeconds(5)));

        // Its Push would have worked, so the empty list proves that an output that failed to start
        // is handed no batch.
        Assert.Empty(failsToStart.Messages);
        Assert.Equal(["one", "two"], healthy.Messages.Select(m => m.Message));
        Assert.True(sink.Has(LogLevel.Error, "failed to start and is left out"));
        Assert.True(sink.Has(LogLevel.Error, "failed on a batch"));
    }

    private sealed class RecordingOutput(bool consumesDiscarded) : ILogOutput
    {
        private readonly List<LogMessage> _messages = [];

        public bool ConsumesDiscardedLogs => consumesDiscarded;

        public ManualResetEventSlim? Gate { get; init; }

        public ManualResetEventSlim Entered { get; } = new(false);

        public bool FailInitialize { get; init; }

        public bool FailPush { get; init; }

        /// <summary>
        /// Returns a copy made under the lock, since Push may add messages from another thread
        /// while a test reads.
        /// </summary>
        public List<LogMessage> Messages
        {
            get
            {
                lock (_messages)
                {
                    return [.. _messages];
                }
            }
        }

        public void Initialize()
        {
            if (FailInitialize)
            {
                throw new InvalidOperationException("no start");
            }
        }

        public void Push(IReadOnlyList<LogMessage> messages)
        {
            // Throws before anything is stored, so a failed batch leaves no messages behind.
            if (FailPush)
            {
                throw new InvalidOperationException("no batch");
            }

            lock (_messages)
            {
                _messages.AddRange(messages);
            }

            // The messages are stored before the signal, so whoever waits on Entered finds them
            // recorded. The wait on the gate is outside the lock, which keeps Messages readable
            // while the output is stuck.
            Entered.Set();
            Gate?.Wait();
        }
    }
}
