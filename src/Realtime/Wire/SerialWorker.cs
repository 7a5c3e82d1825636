using System.Threading.Channels;

namespace Trovala.Realtime.Wire;

/// <summary>Runs queued work one item at a time, in order, on a pool thread; a failing item is reported and the queue goes on.</summary>
internal sealed class SerialWorker
{
    private readonly Channel<Action> _work = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Action<Exception> _failed;
    private readonly Task _loop;

    public SerialWorker(Action<Exception> failed)
    {
        _failed = failed;
        _loop = Task.Run(RunAsync);
    }

    public bool Post(Action work) => _work.Writer.TryWrite(work);

    /// <summary>Stops taking work and waits for what is queued.</summary>
    public async Task StopAsync(TimeSpan timeout)
    {
        _work.Writer.TryComplete();
        try
        {
            await _loop.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
        }
    }

    private async Task RunAsync()
    {
        while (await _work.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (_work.Reader.TryRead(out var work))
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    _failed(e);
                }
            }
        }
    }
}
