using System.Runtime.CompilerServices;
using Trovala.Engine.Core;

namespace Trovala.Engine.Platform;

/// <summary>
/// Work done off the main thread whose result arrives on the main thread, at the start of a frame. Callers
/// either pass a completion callback or <c>await</c> the operation; either way their code resumes on the main
/// thread with the result.
/// </summary>
public abstract class MainThreadOperation<T> where T : class
{
    private readonly object _gate = new();
    private readonly World _world;
    private List<Action>? _continuations;
    private Action<T>? _callbacks;
    private T? _result;

    private protected MainThreadOperation(World world) => _world = world;

    public bool IsDone { get; private set; }

    /// <summary>The result once <see cref="IsDone"/>; null before.</summary>
    public T? Result => _result;

    /// <summary>Runs <paramref name="callback"/> on the main thread with the result (at once if already done).</summary>
    public void OnComplete(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
        {
            if (!IsDone)
            {
                _callbacks += callback;
                return;
            }
        }
        callback(_result!);
    }

    /// <summary>Called on the main thread.</summary>
    internal void Complete(T result)
    {
        Action<T>? callbacks;
        List<Action>? continuations;
        lock (_gate)
        {
            if (IsDone) return;
            _result = result;
            IsDone = true;
            callbacks = _callbacks;
            continuations = _continuations;
            _callbacks = null;
            _continuations = null;
        }
        if (callbacks is not null)
            foreach (var d in callbacks.GetInvocationList()) Run(() => ((Action<T>)d)(result));
        if (continuations is not null)
            foreach (var c in continuations) Run(c);
    }

    // One failing listener must not keep the others from their result.
    private void Run(Action action)
    {
        try { action(); }
        catch (Exception e) { _world.ReportFailure(e, null, $"{GetType().Name} completion"); }
    }

    public Awaiter GetAwaiter() => new(this);

    private void AddContinuation(Action continuation)
    {
        lock (_gate)
        {
            if (!IsDone)
            {
                (_continuations ??= new()).Add(continuation);
                return;
            }
        }
        _world.Post(continuation);
    }

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly MainThreadOperation<T> _operation;

        internal Awaiter(MainThreadOperation<T> operation) => _operation = operation;

        public bool IsCompleted => _operation.IsDone;
        public T GetResult() => _operation._result ?? throw new InvalidOperationException("The operation has not finished.");
        public void OnCompleted(Action continuation) => _operation.AddContinuation(continuation);
    }
}
