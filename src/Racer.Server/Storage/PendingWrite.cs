namespace Racer.Server.Storage;

/// <summary>A write waiting for the writer: its work, then its answer once the batch it ran in is committed.</summary>
internal abstract class PendingWrite
{
    private Exception? failure;

    public abstract void Run(SqliteSession session);

    /// <summary>Answers with the failure at once: the work was undone, so the commit of its batch changes nothing for it.</summary>
    public void Fail(Exception e)
    {
        failure ??= e;
        Answer(e);
    }

    public void Succeed()
    {
        if (failure is null) Answer(null);
    }

    protected abstract void Answer(Exception? failure);
}

internal sealed class PendingWrite<T>(Func<SqliteSession, T> work) : PendingWrite
{
    private T? result;

    // Answers run on the pool, never on the writer's thread.
    public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public override void Run(SqliteSession session) => result = work(session);

    protected override void Answer(Exception? failure)
    {
        if (failure is null) Completion.TrySetResult(result!);
        else Completion.TrySetException(failure);
    }
}
