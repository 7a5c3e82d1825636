namespace Trovala.Framework.Events;

/// <summary>
/// The framework's event pool: subscribe by event id, <see cref="Fire"/> to queue (delivered in the next
/// framework update, oldest first, after every component with a higher priority has run), <see cref="FireNow"/>
/// to deliver at once. Firing an id nobody handles does nothing; several handlers per id are allowed.
/// </summary>
public sealed class EventComponent : FrameworkComponent
{
    private EventPool _pool = null!;

    public override int Priority => 10;

    protected override void OnCreated()
    {
        base.OnCreated();
        _pool = new EventPool(EventPoolMode.AllowNoHandler | EventPoolMode.AllowMultiHandler)
        {
            OnHandlerFailure = (e, args) => Framework.ReportFault(e, $"Handler of event {args.GetType().Name}"),
        };
    }

    public int EventHandlerCount => _pool.EventHandlerCount;

    /// <summary>Events fired and not yet delivered.</summary>
    public int EventCount => _pool.EventCount;

    public int Count(int id) => _pool.Count(id);

    public bool Check(int id, GameEventHandler handler) => _pool.Check(id, handler);

    public void Subscribe(int id, GameEventHandler handler) => _pool.Subscribe(id, handler);

    public void Unsubscribe(int id, GameEventHandler handler) => _pool.Unsubscribe(id, handler);

    public void SetDefaultHandler(GameEventHandler? handler) => _pool.SetDefaultHandler(handler);

    public void Fire(object sender, GameEventArgs e)
    {
        _pool.Fire(sender, e);
        World.RequestFrame();
    }

    public void FireNow(object sender, GameEventArgs e) => _pool.FireNow(sender, e);

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds) => _pool.Update();

    protected internal override void OnFrameworkShutdown() => _pool.Shutdown();
}
