// Ad network stand-in: the thread the network raises its events on. The main loop hands it a batch and
// waits until the batch is done, so what the handlers do lands at the same step in every run.
namespace Platform.Ads;

internal sealed class AdEventThread : IDisposable
{
    private readonly SemaphoreSlim _go = new(0), _done = new(0);
    private Thread? _thread;
    private Action? _work;
    private volatile bool _stopping;

    /// <summary>Runs <paramref name="work"/> on the event thread and returns when it has finished.</summary>
    public void Run(Action work)
    {
        if (_stopping) return;
        if (_thread is null)
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = "ad network events" };
            _thread.Start();
        }
        _work = work;
        _go.Release();
        _done.Wait();
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping) return;
            try { _work?.Invoke(); }
            catch (Exception e) { Engine.Log.Fault("ad network event", e); }
            finally { _work = null; _done.Release(); }
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        if (_thread is not null) { _go.Release(); _thread.Join(1000); }
    }
}
