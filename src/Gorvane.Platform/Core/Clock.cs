namespace Gorvane.Platform.Core;

/// <summary>Source of wall-clock and monotonic time. Injected so tests can drive time by hand.</summary>
public interface IClock
{
    /// <summary>Local wall-clock time.</summary>
    DateTime Now { get; }
    DateTime UtcNow { get; }
    /// <summary>Monotonic seconds since the clock started; never goes backwards.</summary>
    double RealtimeSeconds { get; }
}

public sealed class SystemClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public double RealtimeSeconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to. Thread-safe.</summary>
public sealed class VirtualClock : IClock
{
    private readonly Lock _lock = new();
    private DateTime _utc;
    private readonly DateTime _startUtc;
    private readonly TimeSpan _offset;

    public VirtualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)) { }

    public VirtualClock(DateTime startUtc, TimeSpan? localOffset = null)
    {
        _utc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        _startUtc = _utc;
        _offset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow { get { lock (_lock) return _utc; } }
    public DateTime Now { get { lock (_lock) return DateTime.SpecifyKind(_utc + _offset, DateTimeKind.Local); } }
    public double RealtimeSeconds { get { lock (_lock) return (_utc - _startUtc).TotalSeconds; } }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by));
        lock (_lock) _utc += by;
    }

    internal void SetUtc(DateTime utc)
    {
        lock (_lock) { if (utc > _utc) _utc = utc; }
    }
}
