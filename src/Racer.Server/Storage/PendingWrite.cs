namespace Racer.Server.Storage;

/// <summary>A write waiting for the writer: its work, then its answer once the batch it ran in is committed.</summary>
internal abstract class PendingWrite
{
    private Exception? failure;

    public abstract void Run(SqliteSession session);

    /// <summary>
    /// Keeps the refusal of work that was undone; it is answered with the batch, after the commit, because the refusal
    /// may rest on another write of the same batch (a name or device that write took), which must be visible first.
    /// </summary>
    public void Refuse(Exception e) => failure ??= e;

    /// <summary>The batch could not be committed: answers with its refusal, or else with the commit's failure.</summary>
    public void Fail(Exception e)
    {
        failure ??= e;
        Answer(failure);
    }

    /// <summary>The batch is committed: answers with the result, or with the refusal kept earlier.</summary>
    public void Succeed() => Answer(failure);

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
