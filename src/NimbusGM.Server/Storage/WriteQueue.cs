/*
 * Turns many small concurrent writes into few transactions. WriteAsync puts an item into a bounded
 * channel and hands back its task; each writer loop drains a batch, sorts it by lock key and
 * passes it to RunBatchAsync, which commits through TryCommit and falls back to single writes on
 * failure. Each loop owns its WriteContext, so loops share only the channel and the read-only
 * settings. Disposal completes the channel and waits for the loops to finish.
 */
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace NimbusGM.Server.Storage;

/// <summary>
/// Group commit: requests queue their writes, a few writer loops take whatever has queued up, run it in
/// one transaction and complete each write only after that transaction committed. A batch that fails is
/// run again write by write, so one bad write cannot fail its neighbours.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private readonly Channel<WriteItem> _channel;
    private readonly Func<CancellationToken, Task<DbConnection>> _openWriterConnection;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    private readonly int _maxBatch;
    private readonly Task[] _writers;

    public WriteQueue(
        Func<CancellationToken, Task<DbConnection>> openWriterConnection,
        int writerCount,
        int maxBatch,
        int capacity,
        TimeProvider clock,
        ILogger log)
    {
        _openWriterConnection = openWriterConnection;
        _clock = clock;
        _log = log;
        _maxBatch = maxBatch;
        // Wait mode makes TryWrite return false on a full channel, where the drop modes would
        // accept the item and lose a write. SingleReader may be true only while one loop reads.
        _channel = Channel.CreateBounded<WriteItem>(new BoundedChannelOptions(capacity)
        {
            SingleReader = writerCount == 1,
            FullMode = BoundedChannelFullMode.Wait,
        });
        // Loops start at once, so the fields they read must be assigned above.
        _writers = new Task[writerCount];
        for (var i = 0; i < writerCount; i++)
        {
            _writers[i] = Task.Run(RunWriterAsync);
        }
    }

    /// <param name="lockKey">Writes are applied in this order within a batch, so concurrent writers take row locks in one order.</param>
    public Task<T> WriteAsync<T>(long lockKey, Func<WriteContext, T> work)
    {
        var item = new WriteItem<T>(lockKey, work);
        // Never waits for room: refusal is thrown here, directly to the caller, not through the
        // returned task. TryWrite also refuses once disposal has completed the channel.
        if (!_channel.Writer.TryWrite(item))
        {
            throw new StoreUnavailableException("The store's write queue is full.");
        }

        return item.Task;
    }

    public async ValueTask DisposeAsync()
    {
        // Writes already queued still commit: shutdown drains the queue before the writers end.
        _channel.Writer.TryComplete();
        await Task.WhenAll(_writers).ConfigureAwait(false);
    }

    private async Task RunWriterAsync()
    {
        var reader = _channel.Reader;
        var batch = new List<WriteItem>(_maxBatch);
        WriteContext? context = null;
        try
        {
            // Returns false only when the channel is completed and empty, which is what lets
            // shutdown drain it.
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                batch.Clear();
                // Takes what is there without waiting for a full batch: with a limit of 512, 3
                // queued writes form a batch of 3, and 600 form 512 and then 88 for a lone writer.
                while (batch.Count < _maxBatch && reader.TryRead(out var item))
                {
                    batch.Add(item);
                }

                // Another loop may have taken the items between the wake-up and the read.
                if (batch.Count == 0)
                {
                    continue;
                }

                if (batch.Count > 1)
                {
                    // Keys 9, 2, 5 run as 2, 5, 9.
                    batch.Sort(static (a, b) => a.LockKey.CompareTo(b.LockKey));
                }

                // A null result means the connection was discarded; the next batch opens a new
                // one.
                context = await RunBatchAsync(context, batch).ConfigureAwait(false);
            }
        }
        finally
        {
            context?.Dispose();
        }
    }

    /// <summary>
    /// Answers every item of the batch, by result or by exception, and returns the context to
    /// reuse, or null if it was disposed or could not be opened.
    /// </summary>
    private async Task<WriteContext?> RunBatchAsync(WriteContext? context, List<WriteItem> batch)
    {
        try
        {
            // The 0 is overwritten by TryCommit before any work runs.
            context ??= new WriteContext(await _openWriterConnection(CancellationToken.None).ConfigureAwait(false), 0);
        }
        catch (Exception e)
        {
            _log.LogError(e, "The store cannot be opened; {Count} writes answered as retryable.", batch.Count);
            FailAll(batch, e);
            return null;
        }

        if (TryCommit(context, batch, out var failure))
        {
            return context;
        }

        // A lone write is already isolated, so it is failed without a second run.
        if (batch.Count == 1)
        {
            _log.LogWarning(failure, "A write failed and was answered as retryable.");
            FailAll(batch, failure!);
            return Reset(context);
        }

        // Isolate the write that failed: each runs alone now.
        _log.LogWarning(failure, "A batch of {Count} writes failed; running them one at a time.", batch.Count);
        var single = new List<WriteItem>(1);
        // The failed batch was rolled back, so every item runs again, including those that had
        // succeeded. Work delegates can therefore execute twice and must keep their effects inside
        // the transaction.
        foreach (var item in batch)
        {
            single.Clear();
            single.Add(item);
            if (!TryCommit(context, single, out var itemFailure))
            {
                _log.LogWarning(itemFailure, "A write failed and was answered as retryable.");
                FailAll(single, itemFailure!);
                // Later items get a fresh connection, so they do not inherit the state of the
                // failed one.
                context = Reset(context);
                try
                {
                    context = new WriteContext(await _openWriterConnection(CancellationToken.None).ConfigureAwait(false), 0);
                }
                catch (Exception e)
                {
                    // Items up to this one are already answered. If index 2 of 5 fails, rest is 3
                    // and GetRange(3, 2) fails the last two.
                    var rest = batch.IndexOf(item) + 1;
                    FailAll(batch.GetRange(rest, batch.Count - rest), e);
                    return null;
                }
            }
        }

        return context;
    }

    /// <summary>
    /// Runs the items in one transaction. On false nothing has been completed, and the caller must
    /// retry or fail the items.
    /// </summary>
    private bool TryCommit(WriteContext context, List<WriteItem> batch, out Exception? failure)
    {
        // Read per attempt, so a write rerun alone gets a newer time than its failed batch had.
        context.NowMilliseconds = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        DbTransaction? transaction = null;
        try
        {
            transaction = context.Begin();
            foreach (var item in batch)
            {
                item.Execute(context);
            }

            // Must follow all items, since it flushes the rows they gathered, and precede the
            // commit that includes them.
            context.RunBeforeCommit();
            transaction.Commit();
        }
        catch (Exception e)
        {
            try
            {
                transaction?.Rollback();
            }
            catch (Exception)
            {
                // The connection is reset after a failure anyway.
            }

            context.End();
            failure = e;
            return false;
        }

        context.End();
        // Reached only after a successful commit, so no caller sees a result that was rolled back.
        foreach (var item in batch)
        {
            item.Complete();
        }

        failure = null;
        return true;
    }

    private static WriteContext? Reset(WriteContext context)
    {
        context.Dispose();
        return null;
    }

    /// <summary>
    /// Wraps other exceptions so that callers meet one retryable type, with the cause kept as inner
    /// exception.
    /// </summary>
    private static void FailAll(List<WriteItem> batch, Exception cause)
    {
        foreach (var item in batch)
        {
            item.Fail(cause as StoreUnavailableException ?? new StoreUnavailableException("The store could not commit the write.", cause));
        }
    }

    /// <summary>
    /// Non-generic base, so one channel and one batch can hold writes with different result types.
    /// </summary>
    private abstract class WriteItem
    {
        protected WriteItem(long lockKey)
        {
            LockKey = lockKey;
        }

        public long LockKey { get; }

        public abstract void Execute(WriteContext context);

        public abstract void Complete();

        public abstract void Fail(Exception exception);
    }

    private sealed class WriteItem<T> : WriteItem
    {
        private readonly Func<WriteContext, T> _work;
        /// <summary>
        /// Without this option, a caller's continuation could run inside Complete and hold up the
        /// writer loop.
        /// </summary>
        private readonly TaskCompletionSource<T> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Kept from Execute until Complete; a rerun overwrites it.
        /// </summary>
        private T? _result;

        public WriteItem(long lockKey, Func<WriteContext, T> work) : base(lockKey)
        {
            _work = work;
        }

        public Task<T> Task => _completion.Task;

        public override void Execute(WriteContext context) => _result = _work(context);

        public override void Complete() => _completion.TrySetResult(_result!);

        public override void Fail(Exception exception) => _completion.TrySetException(exception);
    }
}
