using Gorvane.Platform.Core;

namespace Gorvane.foundation;

/// <summary>
/// One timer with one listener, one-shot or repeating, started and stopped by its owner. The listener
/// runs on a timer thread; ticks of one timer never overlap (a late tick waits for the one running).
/// </summary>
public class DulmaTimer : IDisposable
{
    private readonly int _delayMS;
    private Action? _onComplete;
    private bool _tickOnce;
    private IScheduledTask? _dulmaTimer;
    protected bool disposedValue;

    private readonly IScheduler scheduler;
    private readonly object gate = new();
    private readonly object tickLock = new();
    private bool running;
    private bool destroyed;
    private long generation;
    private DateTime nextDue;

    public DulmaTimer(int delayInMilliseconds) : this(delayInMilliseconds, EasyTimer.scheduler) { }

    public DulmaTimer(int delayInMilliseconds, IScheduler scheduler)
    {
        _delayMS = Math.Max(1, delayInMilliseconds); // a zero interval would spin
        this.scheduler = scheduler;
    }

    private TimeSpan interval => TimeSpan.FromMilliseconds(_delayMS);

    /// <summary>Sets the only listener; repeating unless <paramref name="tickOnce"/>.</summary>
    public void addListener(Action onTickComplete, bool tickOnce)
    {
        lock (gate)
        {
            _onComplete = onTickComplete;
            _tickOnce = tickOnce;
        }
    }

    public bool isRunning { get { lock (gate) return running; } }

    /// <summary>Starts the countdown of one full interval; a running timer is left as it is.</summary>
    public void Start()
    {
        lock (gate)
        {
            if (running || destroyed) return;
            running = true;
            var gen = ++generation;
            nextDue = scheduler.Clock.UtcNow + interval;
            _dulmaTimer = scheduler.Schedule(interval, () => tick(gen));
        }
    }

    /// <summary>No tick starts after this returns; a tick already running finishes.</summary>
    public void Stop()
    {
        lock (gate)
        {
            if (!running) return;
            running = false;
            generation++;
            _dulmaTimer?.Cancel();
            _dulmaTimer = null;
        }
    }

    /// <summary>The scheduled task behind the timer while it runs.</summary>
    public IScheduledTask? getTimer()
    {
        lock (gate) return _dulmaTimer;
    }

    /// <summary>Stops the timer and releases it for good.</summary>
    public void destroy()
    {
        Stop();
        lock (gate) destroyed = true;
    }

    private void tick(long gen)
    {
        lock (tickLock)
        {
            Action? listener;
            lock (gate)
            {
                if (!running || gen != generation) return;
                listener = _onComplete;
                if (_tickOnce) { running = false; _dulmaTimer = null; }
            }
            try { listener?.Invoke(); }
            catch (Exception e)
            {
                Utils.trace("[ERROR] DulmaTimer listener failed: " + e);
                Utils.reportException(e);
            }
            lock (gate)
            {
                if (_tickOnce || !running || gen != generation) return;
                nextDue += interval;
                var wait = nextDue - scheduler.Clock.UtcNow;
                _dulmaTimer = scheduler.Schedule(wait < TimeSpan.Zero ? TimeSpan.Zero : wait, () => tick(gen));
            }
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposedValue) return;
        if (disposing) Stop();
        disposedValue = true;
    }
}
