using System.Threading.Channels;
using Npgsql;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

/// <summary>
/// Single-object writes waiting to be committed together. A committer takes every write waiting and sends them as one
/// batch, which PostgreSQL runs as one transaction with one commit: under load many writes share the cost of one log
/// flush. Each write is one conditional statement, so a refused write changes nothing and its neighbours still commit.
/// Batches lock rows in key order, so batches from several committers or nodes cannot deadlock.
/// </summary>
internal sealed class PostgresCommitQueue : IAsyncDisposable
{
    /// <summary>Most writes committed together.</summary>
    public const int MaxWritesPerCommit = 256;

    private const int Committers = 4;
    private const int Retries = 4;
    private readonly NpgsqlDataSource dataSource;
    private readonly Func<long> now;
    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>();
    private readonly Task[] committers;

    public PostgresCommitQueue(NpgsqlDataSource dataSource, Func<long> now)
    {
        this.dataSource = dataSource;
        this.now = now;
        committers = Enumerable.Range(0, Committers).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    public Task<StorageAck> WriteAsync(string ownerId, StorageWrite write, bool asOperator)
    {
        var pending = new Pending(ownerId, write, asOperator);
        if (!queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(PostgresCommitQueue));
        return pending.Completion.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(MaxWritesPerCommit);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxWritesPerCommit && queue.Reader.TryRead(out var next)) batch.Add(next);
            if (batch.Count == 0) continue;
            var ordered = batch.OrderBy(p => p.Write.Collection, StringComparer.Ordinal).ThenBy(p => p.OwnerId, StringComparer.Ordinal)
                .ThenBy(p => p.Write.Key, StringComparer.Ordinal).ToList();
            try
            {
                var changed = await CommitAsync(ordered);
                for (int i = 0; i < ordered.Count; i++)
                {
                    var p = ordered[i];
                    if (changed[i]) p.Completion.TrySetResult(new StorageAck(p.Write.Collection, p.Write.Key, p.OwnerId, StoredObjectState.VersionOf(p.Write.Value)));
                    else p.Completion.TrySetException(await RefusalAsync(p));
                }
            }
            catch (Exception e)
            {
                // Nothing of the batch was committed, and every write in it says so.
                foreach (var p in ordered) p.Completion.TrySetException(e);
            }
        }
    }

    /// <summary>Runs the batch as one transaction; answers, per write, whether it changed its row.</summary>
    private async Task<bool[]> CommitAsync(IReadOnlyList<Pending> ordered)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                await using var c = await dataSource.OpenConnectionAsync();
                await using var b = new NpgsqlBatch(c);
                var time = now();
                foreach (var p in ordered) b.BatchCommands.Add(PostgresObjectWrites.Command(p.OwnerId, p.Write, p.AsOperator, time));
                await b.ExecuteNonQueryAsync();
                return Enumerable.Range(0, ordered.Count).Select(i => b.BatchCommands[i].RecordsAffected == 1).ToArray();
            }
            catch (PostgresException e) when (attempt < Retries && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure) { }
        }
    }

    private async Task<Exception> RefusalAsync(Pending p)
    {
        try
        {
            await using var c = await dataSource.OpenConnectionAsync();
            return await PostgresObjectWrites.RefusalAsync(c, null, p.OwnerId, p.Write, p.AsOperator);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            return new StoreConflictException($"The object {p.Write.Collection}/{p.Write.Key} has another version.");
        }
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(committers);
    }

    private sealed class Pending(string ownerId, StorageWrite write, bool asOperator)
    {
        public string OwnerId => ownerId;
        public StorageWrite Write => write;
        public bool AsOperator => asOperator;

        // Answers run on the pool, never on a committer.
        public TaskCompletionSource<StorageAck> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
