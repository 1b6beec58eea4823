using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Audio;

/// <summary>
/// Plays a clip on its object: volume, pitch, loop, one-shot effects over it, and the music channel
/// (streamed, its own volume). Stops when its object is switched off or destroyed.
/// </summary>
public class AudioSource : Behaviour
{
    private IVoice? _voice;
    private readonly List<IVoice> _oneShots = new();
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (_voice != null) _voice.Volume = Effective(_volume); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.05f, 4f); if (_voice != null) _voice.Pitch = _pitch; }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice != null) _voice.Loop = value; }
    }

    /// <summary>The main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;
    /// <summary>Playback position of the main clip, in seconds (not the frame timing).</summary>
    public new float Time => _voice?.Time ?? 0f;

    protected override void OnEnable()
    {
        Engine.Systems.GetOrAdd<AudioFrameSystem>();
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => StopAll();
    protected override void OnDestroy() => StopAll();

    /// <summary>Starts <see cref="Clip"/> from the beginning (stopping it if it plays).</summary>
    public void Play()
    {
        _voice?.Stop();
        _voice = null;
        if (Clip == null) return;
        _voice = AudioSystem.Device.Play(Clip, Effective(_volume), _pitch, _loop, Channel == AudioChannel.Music);
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> of this source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _oneShots.RemoveAll(v => !v.IsPlaying);
        var v = AudioSystem.Device.Play(clip, Effective(_volume * volumeScale), _pitch, false, false);
        if (v != null) _oneShots.Add(v);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    public void Pause() => _voice?.Pause();
    public void UnPause() => _voice?.Resume();

    /// <summary>Applies changed channel or master volumes to the playing clip.</summary>
    public void RefreshVolume() { if (_voice != null) _voice.Volume = Effective(_volume); }

    private void StopAll()
    {
        Stop();
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    private float Effective(float v) => Mute ? 0f : v * AudioSystem.ChannelVolume(Channel);
}
