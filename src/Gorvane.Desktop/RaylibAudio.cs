/*
 * Plays clips on the sound card and tracks each voice until it ends. Play turns a clip into bytes,
 * opens either a streamed voice or an alias of a cached decoded sound, applies its settings and
 * starts it. Voices advance only when Update runs: it ticks each one, then releases and drops
 * those that have finished. Dispose releases what is still playing, then the cached sounds, then
 * the device, so nothing may be played after it.
 */
using System.Runtime.InteropServices;
using Gorvane.Platform.Audio;
using Gorvane.Platform.Core;
using Raylib_cs;
using PClip = Gorvane.Platform.Assets.AudioClip;

namespace Gorvane.Desktop;

/// <summary>
/// The sound card through Raylib: effects are decoded once per clip and played through aliases (so one clip can
/// sound several times at once); music streams from a copy of its file that lives as long as the stream.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice
{
    /// <summary>
    /// Keyed by clip instance, so two clips with equal content are decoded separately. A null value
    /// records a clip that could not be decoded, which keeps Base from trying it again.
    /// </summary>
    private readonly Dictionary<PClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds every started voice until Update or Dispose releases it; leaving the list goes with
    /// that release, so native memory is freed once.
    /// </summary>
    private readonly List<Voice> _voices = new();

    private RaylibAudio() { }

    public string Name => "raylib";
    public bool IsSilent => false;

    /// <summary>The real device, or null when the machine has none.</summary>
    public static IAudioDevice? TryOpen()
    {
        // Opening the device returns no result, so readiness is asked for separately.
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudio() : null;
    }

    public IVoice? Play(PClip clip, float volume, float pitch, bool loop, bool stream)
    {
        var bytes = BytesOf(clip);
        if (bytes == null) return null;
        // Both openers give null on failure, which leaves nothing in the voice list.
        Voice? v = stream ? MusicVoice.Open(clip, bytes) : SoundVoice.Open(Base(clip, bytes));
        if (v == null) { PlatformLog.Warning($"sound \"{clip.Name}\" cannot be played"); return null; }
        // Settings go in before Start, so the first audible samples already have them, and a music
        // stream copies Loop when it starts.
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Start();
        _voices.Add(v);
        return v;
    }

    public void Update(float dt)
    {
        // Runs from the end because RemoveAt shifts later voices down: removing index 2 of 5 moves
        // only voices already ticked.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Tick();
            // Checked after Tick, so a voice that ends in this pass is released in it, as is one
            // its holder stopped since the last.
            if (v.Finished) { v.Release(); _voices.RemoveAt(i); }
        }
    }

    public void Dispose()
    {
        // Aliases share the sample data of their base sound, so they go before the sounds are
        // unloaded.
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        foreach (var s in _sounds.Values) if (s != null) Raylib.UnloadSound(s.Value);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound? Base(PClip clip, byte[] bytes)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var wave = Raylib.LoadWaveFromMemory(TypeOf(bytes), bytes);
        if (wave.SampleCount == 0 || wave.Data == null) { _sounds[clip] = null; return null; }
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples, so the decoded wave can go at once.
        Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        return sound;
    }

    private static byte[]? BytesOf(PClip clip)
    {
        try { return clip.Data ?? (clip.FilePath != null ? File.ReadAllBytes(clip.FilePath) : null); }
        catch (IOException e) { PlatformLog.Warning($"sound \"{clip.Name}\" cannot be read: {e.Message}"); return null; }
    }

    /// <summary>
    /// Raylib picks its decoder by this extension. The content decides, not the file name: data
    /// starting with "OggS" is Ogg, and everything else, even under four bytes, is handed over as
    /// WAV.
    /// </summary>
    private static string TypeOf(byte[] b) => b.Length >= 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S' ? ".ogg" : ".wav";

    private abstract class Voice : IVoice
    {
        /// <summary>
        /// Set once and never cleared; through Finished it makes the next Update release the voice.
        /// </summary>
        protected bool Stopped;
        protected bool Paused;
        private float _volume = 1f, _pitch = 1f;
        public bool Finished => Stopped;
        public abstract bool IsPlaying { get; }
        public float Volume { get => _volume; set { _volume = value; SetVolume(value); } }
        public float Pitch { get => _pitch; set { _pitch = value; SetPitch(value); } }
        public bool Loop { get; set; }
        public abstract float Time { get; }
        public abstract void Start();
        public abstract void Tick();
        public abstract void Release();
        protected abstract void SetVolume(float v);
        protected abstract void SetPitch(float p);
        public abstract void Pause();
        public abstract void Resume();
        public abstract void Stop();
    }

    private sealed class SoundVoice : Voice
    {
        private readonly Sound _alias;
        private float _started;

        private SoundVoice(Sound alias) { _alias = alias; }

        public static SoundVoice? Open(Sound? baseSound)
            => baseSound == null ? null : new SoundVoice(Raylib.LoadSoundAlias(baseSound.Value));

        public override bool IsPlaying => !Stopped && !Paused;
        /// <summary>
        /// Seconds since the latest Start, so a looping effect counts from zero again on each
        /// repeat.
        /// </summary>
        public override float Time => (float)Raylib.GetTime() - _started;
        public override void Start() { Raylib.PlaySound(_alias); _started = (float)Raylib.GetTime(); }

        public override void Tick()
        {
            // A paused sound also reports that it is not playing, so without the Paused test it
            // would be taken for ended.
            if (Stopped || Paused || Raylib.IsSoundPlaying(_alias)) return;
            // Repeats are started from here, so one begins at the first Update after the sound
            // runs out.
            if (Loop) Start(); else Stopped = true;
        }

        public override void Release() => Raylib.UnloadSoundAlias(_alias);
        protected override void SetVolume(float v) => Raylib.SetSoundVolume(_alias, v);
        protected override void SetPitch(float p) => Raylib.SetSoundPitch(_alias, p);
        public override void Pause() { if (!Stopped) { Paused = true; Raylib.PauseSound(_alias); } }
        public override void Resume() { if (Paused) { Paused = false; Raylib.ResumeSound(_alias); } }
        public override void Stop() { Stopped = true; Raylib.StopSound(_alias); }
    }

    private sealed class MusicVoice : Voice
    {
        /// <summary>
        /// Not readonly, because Looping is written into this struct in place.
        /// </summary>
        private Music _music;
        private readonly IntPtr _data;

        private MusicVoice(Music music, IntPtr data) { _music = music; _data = data; }

        public static MusicVoice? Open(PClip clip, byte[] bytes)
        {
            // The decoder reads the file while it plays, so it gets memory that does not move.
            var data = Marshal.AllocHGlobal(bytes.Length);
            Marshal.Copy(bytes, 0, data, bytes.Length);
            var type = Marshal.StringToHGlobalAnsi(TypeOf(bytes));
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, bytes.Length);
            Marshal.FreeHGlobal(type);
            // No frames means the data could not be opened as music; no voice will own the copy,
            // so it is freed here.
            if (music.FrameCount == 0) { Marshal.FreeHGlobal(data); return null; }
            return new MusicVoice(music, data);
        }

        public override bool IsPlaying => !Stopped && !Paused;
        public override float Time => Raylib.GetMusicTimePlayed(_music);
        public override void Start() { _music.Looping = Loop; Raylib.PlayMusicStream(_music); }

        public override void Tick()
        {
            if (Stopped || Paused) return;
            // Copied on each tick, so a change of Loop during play takes effect at the next
            // Update.
            _music.Looping = Loop;
            // Refills the stream's buffers from the file, so music needs regular Updates to keep
            // sounding.
            Raylib.UpdateMusicStream(_music);
            if (!Raylib.IsMusicStreamPlaying(_music)) Stopped = true;
        }

        public override void Release()
        {
            // The stream goes first, since its decoder reads from the memory freed next.
            Raylib.UnloadMusicStream(_music);
            Marshal.FreeHGlobal(_data);
        }

        protected override void SetVolume(float v) => Raylib.SetMusicVolume(_music, v);
        protected override void SetPitch(float p) => Raylib.SetMusicPitch(_music, p);
        public override void Pause() { if (!Stopped) { Paused = true; Raylib.PauseMusicStream(_music); } }
        public override void Resume() { if (Paused) { Paused = false; Raylib.ResumeMusicStream(_music); } }
        public override void Stop() { Stopped = true; Raylib.StopMusicStream(_music); }
    }
}
