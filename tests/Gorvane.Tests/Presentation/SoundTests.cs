/*
 * Plays effects and music through SoundUtils on a headless host and checks which sources sound,
 * how loud they are and what is stored; the last tests measure the audio clips themselves. The
 * audio system, the singletons and the console sink are shared by the whole process, so the
 * constructor resets or replaces them and Dispose puts the sink back and resets the singletons
 * again. An effect needs a pool of sources, so most effect tests call boardView first, which hangs
 * the pool on a root object and gives the view to ModelLocator.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Audio;
using Gorvane.Platform.Core;
using Gorvane.Tests.Client;

namespace Gorvane.Tests.Presentation;

public class SoundTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempPreferences prefs = new();
    private readonly List<string> console = new();
    /// <summary>
    /// Taken by the field initialiser, before the constructor puts its own sink in place, so that
    /// Dispose can restore it.
    /// </summary>
    private readonly Action<string, bool> oldConsole = Utils.consoleSink;
    private GameObject? pool;

    public SoundTests()
    {
        AudioSystem.Reset();
        // Comes before the install, so that the client's sound services are set up on fresh
        // singletons.
        Singletons.resetAll();
        ClientSound.install();
        Utils.consoleSink = (text, _) => console.Add(text);
        host.BuildScene("Board", _ => { });
    }

    public void Dispose()
    {
        Utils.consoleSink = oldConsole;
        Singletons.resetAll();
        prefs.Dispose();
        host.Dispose();
    }

    private SoundUtils sounds => SoundUtils.instance;

    /// <summary>A board view whose root carries a pool of <paramref name="sources"/> effect sources.</summary>
    private void boardView(int sources)
    {
        var root = new GameObject("BoardRoot");
        var view = new GameObject("View", root.Transform).AddComponent<DulmaBehaviour>();
        // Only its objects matter here: the scene pump (which may play sounds of its own) stays off.
        view.Enabled = false;
        // The pool sits on the root, not on the view, so it has to be found from the view through
        // its parent.
        pool = SoundUtils.addEffectPool(root, sources);
        ModelLocator.getInstance().view = view;
    }

    private List<AudioSource> playing => pool!.GetComponents<AudioSource>().Where(s => s.IsPlaying).ToList();

    [Fact]
    public void EffectsBeyondThePoolAreDropped()
    {
        boardView(2);
        sounds.playSound(SoundUtils.ROLLING_DICES, 0, -1);
        sounds.playSound(SoundUtils.CASH_IN, 0, -1);
        // Both sources are busy by now, so this effect is neither queued nor allowed to cut off
        // another.
        sounds.playSound(SoundUtils.SIRENE, 0, -1);

        Assert.Equal(new[] { "Sounds/rolling_dices", "Sounds/cashin" }, playing.Select(s => s.Clip!.Name));

        // No effect is longer than 3.5 seconds, as EveryEffectIsAShortClipOfItsOwn checks, so both
        // sources are free again.
        host.Advance(3.5);
        Assert.Empty(playing);
        sounds.playSound(SoundUtils.SIRENE, 0, -1);
        Assert.Equal("Sounds/sirene", Assert.Single(playing).Clip!.Name);
    }

    /// <summary>
    /// The value -1 means no override, and the effect is then heard at 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0.8f)]
    public void VolumeOverrideAboveMinusOneReplacesTheEffectVolume(float overrideVolume, float heard)
    {
        boardView(1);
        sounds.playSound(SoundUtils.JAIL_UP, 0, overrideVolume);
        Assert.Equal(heard, Assert.Single(playing).Volume, 3);
    }

    [Theory]
    [InlineData(true, false, "[WARNING] Sound not starting - deactivated:True mute:False")]
    [InlineData(false, true, "[WARNING] Sound not starting - deactivated:False mute:True")]
    public void RefusedEffectsLeaveAWarningInTheTrace(bool deactivated, bool muted, string line)
    {
        boardView(2);
        sounds.isDeactivated = deactivated;
        sounds.mute(muted);
        sounds.playSound(SoundUtils.MOVE, 0, -1);

        Assert.Empty(playing);
        Assert.Contains(line, Utils.traceTexts);
    }

    [Fact]
    public void WithoutABoardViewAnEffectIsOnlyAConsoleWarning()
    {
        sounds.playSound(SoundUtils.MOVE, 0, -1);
        Assert.Contains(console, l => l.Contains("playSound move"));

        boardView(2);
        // With a pool present, an unknown id starts no source and is not logged as an error.
        sounds.playSound("no_such_sound", 0, -1);
        Assert.Empty(playing);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// In the first row the player has switched music off: 1 is stored and the track runs on at
    /// volume 0. In the second, 0 is stored and it is heard at 0.3.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0f, false)]
    [InlineData(false, 0, 0.3f, true)]
    public void PauseAndResumeRestartTheTrackAtThePlayersChoice(bool switchedOff, int stored, float heard, bool audible)
    {
        sounds.playMusic(SoundUtils.MUSIC);
        sounds.muteMusic(switchedOff);
        // Lets the track run for two seconds, so that a position under 0.1 after activate proves a
        // restart and not a continuation.
        host.Advance(2);
        sounds.deactivate();
        Assert.True(sounds.isDeactivated);
        Assert.Equal(0f, sounds.audioSourceMusic!.Volume);

        sounds.activate();
        host.Step();

        Assert.False(sounds.isDeactivated);
        Assert.True(sounds.audioSourceMusic!.IsPlaying);
        Assert.True(sounds.audioSourceMusic.Time < 0.1f);
        Assert.Equal(heard, sounds.audioSourceMusic.Volume, 3);
        Assert.Equal(audible, sounds.hasMusic);
        // The default -1 differs from both stored values, so a choice that was never written
        // cannot pass for 0.
        Assert.Equal(stored, ModelLocator.getInstance().GetInt(SoundUtils.DISABLED_MUSIC_KEY, -1));
        // Resuming must not leave a second emitter playing beside the first.
        Assert.Single(GameObject.FindObjectsOfType<AudioSource>(), s => s.GameObject.Name == SoundUtils.EMITTER_NAME && !s.GameObject.IsDestroyed && s.IsPlaying);
    }

    [Fact]
    public void Effects_and_the_music_choice_go_through_the_services_given_at_start_up_without_the_client()
    {
        var own = SoundUtils.addEffectPool(new GameObject("AnyRoot"), 1);
        var stored = new List<(string, int)>();
        // Replaces the services installed by the constructor, so no board view is needed and the
        // choice goes to the list instead of the preferences.
        SoundUtils.install(new SoundServices { effectPool = () => own, storeInt = (k, v) => stored.Add((k, v)) });

        sounds.playSound(SoundUtils.MOVE, 0, -1);
        sounds.muteMusic(true);

        Assert.True(own.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(new[] { (SoundUtils.DISABLED_MUSIC_KEY, 1) }, stored);
    }

    [Fact]
    public void SwitchingTheMusicOffWithNoPlayerStillStoresTheChoice()
    {
        // Reading the property creates the singleton and its music source in the current scene,
        // which the next BuildScene then destroys.
        _ = sounds;
        host.BuildScene("Menu", _ => { });
        host.Step();
        Assert.True(sounds.audioSourceMusic!.IsDestroyed);

        sounds.muteMusic(true);
        sounds.deactivate();

        // With the player destroyed, deactivate has nothing to silence and leaves the flag unset.
        Assert.False(sounds.isDeactivated);
        // The preferences are opened again before reading, so the value must have been saved and
        // not just held in memory.
        prefs.Reopen();
        Assert.Equal(1, ModelLocator.getInstance().GetInt(SoundUtils.DISABLED_MUSIC_KEY, 0));
    }

    public static IEnumerable<object[]> EffectIds => SoundUtils.EFFECTS.Select(id => new object[] { id });

    [Theory]
    [MemberData(nameof(EffectIds))]
    public void EveryEffectIsAShortClipOfItsOwn(string id)
    {
        var clip = Resources.LoadAudioClip("Sounds/" + id);
        Assert.NotNull(clip);
        var file = SoundFile.Parse(id, File.ReadAllBytes(clip!.FilePath!));
        Assert.InRange(file.Length, 0.05f, 3.5f);
        // Heard at about the same loudness as the others, and never clipped.
        var samples = file.Samples!;
        var peak = samples.Max(MathF.Abs);
        // Ten times the logarithm of the mean square equals twenty times that of the RMS. An RMS
        // of 0.1, for example, gives -20 dB, inside the allowed range.
        var rmsDb = 10 * Math.Log10(samples.Average(x => (double)x * x));
        Assert.InRange(peak, 0.1f, 0.99f);
        Assert.InRange(rmsDb, -30, -15.5);
    }

    [Fact]
    public void TheMusicIsALongLoop()
    {
        var clip = Resources.LoadAudioClip("Sounds/" + SoundUtils.MUSIC);
        var file = SoundFile.Parse("music", File.ReadAllBytes(clip!.FilePath!));
        Assert.Equal(AudioFormat.Ogg, file.Format);
        Assert.InRange(file.Length, 20f, 90f);
        // Counting distinct ids makes a duplicated entry fail as well as a missing one.
        Assert.Equal(47, SoundUtils.EFFECTS.Distinct().Count());
    }
}
