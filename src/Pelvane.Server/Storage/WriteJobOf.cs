/*
 * Carries a typed result from the single writer to the waiting caller: RunAsync only stores the
 * value, and Task settles later, when Complete or Fail is called.
 */
namespace Pelvane.Server.Storage;

/// <summary>A write job with a result, handed to the waiting request after commit.</summary>
internal sealed class WriteJobOf<T> : WriteJob
{
    private readonly Func<DbSession, Task<T>> _work;
    /// <summary>
    /// Continuations run asynchronously, so a resumed request cannot hold up the writer loop that
    /// calls Complete.
    /// </summary>
    private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? _result;

    public WriteJobOf(string? touchedClass, Func<DbSession, Task<T>> work)
        : base(touchedClass)
    {
        _work = work;
    }

    public Task<T> Task => _done.Task;

    public override async Task RunAsync(DbSession session)
    {
        _result = await _work(session).ConfigureAwait(false);
    }

    public override void Complete() => _done.TrySetResult(_result!);

    public override void Fail(Exception error) => _done.TrySetException(error);
}
