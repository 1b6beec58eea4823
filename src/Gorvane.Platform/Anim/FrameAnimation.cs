/*
 * Turns accumulated time into a frame index and raises an event when that index changes. Update
 * works the index out afresh from the total time, so a long step skips frames instead of falling
 * behind. Runs that do not loop end through Stop.
 */
namespace Gorvane.Platform.Anim;

/// <summary>Steps through a list of frames (sprites) at a fixed rate; <see cref="FrameChanged"/> hands each
/// new frame to whatever shows it.</summary>
public sealed class FrameAnimation<T>
{
    private readonly T[] _frames;
    private float _time;
    private int _index;

    public FrameAnimation(IReadOnlyList<T> frames, float framesPerSecond, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count == 0) throw new ArgumentException("No frames.", nameof(frames));
        if (framesPerSecond <= 0f) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        _frames = frames.ToArray();
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public float FramesPerSecond { get; set; }
    public bool Loop { get; set; }
    public bool PingPong { get; set; }
    public bool Playing { get; private set; } = true;
    public int FrameCount => _frames.Length;
    public int Index => _index;
    public T Current => _frames[_index];
    public event Action<T>? FrameChanged;
    public event Action? Finished;

    public void Play() { Playing = true; }
    public void Pause() { Playing = false; }

    public void Restart()
    {
        _time = 0f;
        Playing = true;
        SetIndex(0);
    }

    public void Update(float dt)
    {
        if (!Playing || dt <= 0f) return;
        _time += dt;
        var step = (int)MathF.Floor(_time * FramesPerSecond);
        var n = _frames.Length;
        int index;
        if (PingPong && n > 1)
        {
            // A there-and-back pass shows each end frame once: 4 frames give a period of 6 and the
            // order 0 1 2 3 2 1, step 4 mapping to 6 - 4 = 2. A single frame is kept out above, as
            // its period would be 0.
            var period = 2 * n - 2;
            if (!Loop && step >= period) { Stop(0); return; }
            var s = step % period;
            index = s < n ? s : period - s;
        }
        else if (Loop) index = step % n;
        else if (step >= n) { Stop(n - 1); return; }
        else index = step;
        SetIndex(index);
    }

    private void Stop(int last)
    {
        SetIndex(last);
        Playing = false;
        // Raised last, so a handler can call Restart without Playing being cleared afterwards.
        Finished?.Invoke();
    }

    private void SetIndex(int i)
    {
        // An unchanged index raises no event, so the very first frame has to be read from Current.
        if (i == _index) return;
        _index = i;
        FrameChanged?.Invoke(_frames[i]);
    }
}
