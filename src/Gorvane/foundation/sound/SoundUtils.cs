using Gorvane.Platform.Assets;
using Gorvane.Platform.Audio;
using Gorvane.Platform.Core;

namespace Gorvane.foundation;

/// <summary>
/// What the sound system needs of the client, given at start-up: the pool of effect sources of the
/// board view now shown (null while there is none) and the store for the player's music choice.
/// </summary>
public sealed class SoundServices
{
    public Func<GameObject?> effectPool { get; init; } = () => null;
    public Action<string, int> storeInt { get; init; } = (_, _) => { };
}

/// <summary>
/// The game's sound effects, by sound id, and its one music track. Effects play through the pool of
/// audio sources under the board view's "AudioClips" object, so they sound only while a board exists;
/// the music has an emitter object of its own.
/// </summary>
public sealed class SoundUtils
{
    public const string MOVE = "move";
    public const string SIRENE = "sirene";
    public const string ROLLING_DICES = "rolling_dices";
    public const string FLIP_CARD = "flip_card";
    public const string CASH_IN = "cashin";
    public const string MY_TURN = "my_turn";
    public const string GAME_OVER = "game_over";
    public const string MORTGAGE = "mortgage";
    public const string UNMORTGAGE = "unmortgage";
    public const string OPEN_GAME = "open_game";
    public const string BUILD = "build";
    public const string SELL = "sell";
    public const string JAIL_DOWN = "jail_down";
    public const string JAIL_UP = "jail_up";
    public const string COIN_DROP = "coin_drop";
    public const string ACHIEVEMENT = "achievement";
    public const string TRAC_WHEEL = "trac_wheel";
    public const string WHEEL_RESULT = "wheel_result";
    public const string SHOOT_FIRE = "shot_part2_fail";
    public const string SHOOT_LUCK = "shot_part2_success";
    public const string SHOT_IN = "shot_in";
    public const string SUBWAY = "subway";
    public const string TORNADO = "tornado";
    public const string IMMUNITY = "immunity";
    public const string OLYMPICS = "olympics";
    public const string LIGHTING = "lighting";
    public const string TRAP_SET = "trap_set";
    public const string TRAP_CLOSE = "trap_close";
    public const string TRAP_OPEN = "trap_open";
    public const string BED_SET = "bed_set";
    public const string STRATEGY_CARD_PLAYED = "strategy_card_played";
    public const string TOURNAMENT_OVER = "tournament_over";
    public const string PAWN_EXPLOSION = "pawn_explosion";
    public const string BALL_DEFLATE = "ball_deflate";
    public const string BALL_SAD = "ball_sad";
    public const string CHIP_SAD = "chip_sad";
    public const string BEER_SAD = "beer_sad";
    public const string BEER_EXPLODE = "beer_explode";
    public const string HORSE_HAPPY = "horse_happy";
    public const string HORSE_SAD = "horse_sad";
    public const string HORSE_IDLE = "horse_idle";
    public const string HORSE_MOVE = "horse_move";
    public const string DEVIL_SAD = "devil_sad";
    public const string DEVIL_HAPPY = "devil_happy";
    public const string SMILE_SAD = "smile_sad";
    public const string EIFELL_HAPPY = "eifell_happy";
    public const string EIFELL_SAD = "eifell_sad";
    public const string MUSIC = "music";

    /// <summary>Every effect id, in the order of the constants (the music is not an effect).</summary>
    public static readonly string[] EFFECTS =
    {
        MOVE, SIRENE, ROLLING_DICES, FLIP_CARD, CASH_IN, MY_TURN, GAME_OVER, MORTGAGE, UNMORTGAGE, OPEN_GAME,
        BUILD, SELL, JAIL_DOWN, JAIL_UP, COIN_DROP, ACHIEVEMENT, TRAC_WHEEL, WHEEL_RESULT, SHOOT_FIRE, SHOOT_LUCK,
        SHOT_IN, SUBWAY, TORNADO, IMMUNITY, OLYMPICS, LIGHTING, TRAP_SET, TRAP_CLOSE, TRAP_OPEN, BED_SET,
        STRATEGY_CARD_PLAYED, TOURNAMENT_OVER, PAWN_EXPLOSION, BALL_DEFLATE, BALL_SAD, CHIP_SAD, BEER_SAD,
        BEER_EXPLODE, HORSE_HAPPY, HORSE_SAD, HORSE_IDLE, HORSE_MOVE, DEVIL_SAD, DEVIL_HAPPY, SMILE_SAD,
        EIFELL_HAPPY, EIFELL_SAD,
    };

    public const string EMITTER_NAME = "Sound Emitter Music";
    public const string EFFECT_POOL_NAME = "AudioClips";
    public const string DISABLED_MUSIC_KEY = "disabledMusic";

    private static SoundUtils? single;
    private static SoundServices installed = new();

    public static SoundUtils instance
    {
        get
        {
            if (single != null) return single;
            single = new SoundUtils();
            single.init();
            return single;
        }
    }

    /// <summary>Start-up: where effects find their pool and where the music choice is stored.</summary>
    public static void install(SoundServices services) => installed = services;

    /// <summary>Test hook: the next <see cref="instance"/> is a fresh object, with no client services.</summary>
    [SingletonReset]
    internal static void resetForTest()
    {
        single = null;
        installed = new();
    }

    public readonly Dictionary<string, AudioClip> loadedSounds = new(StringComparer.Ordinal);
    public AudioSource? audioSourceMusic;
    public GameObject? audioSourceEmitterMusic;
    public float volume = 0.8f;
    public float MUSIC_VOL = 0.3f;
    public bool isMute;
    public bool hasMusic;
    public bool isDeactivated;

    private SoundUtils() { }

    public void init() => makeEmitter();

    private void makeEmitter()
    {
        audioSourceEmitterMusic = new GameObject(EMITTER_NAME);
        audioSourceMusic = audioSourceEmitterMusic.AddComponent<AudioSource>();
        audioSourceMusic.Channel = AudioChannel.Music;
    }

    /// <summary>The music player while its emitter lives (it goes with the scene that made it).</summary>
    private AudioSource? musicPlayer
        => audioSourceMusic != null && !audioSourceMusic.IsDestroyed ? audioSourceMusic : null;

    /// <summary>Plays an effect once on an idle source of the board's pool; dropped when every source is busy.</summary>
    public void playSound(string id, float delaySecs, float volumeOverride)
    {
        if (isMute || isDeactivated)
        {
            Utils.trace("[WARNING] Sound not starting - deactivated:" + (isDeactivated ? "True" : "False") + " mute:" + (isMute ? "True" : "False"));
            return;
        }
        if (!loadedSounds.TryGetValue(id, out var clip))
        {
            clip = Resources.LoadAudioClip("Sounds/" + id);
            if (clip == null) return;
            loadedSounds[id] = clip;
        }
        var pool = installed.effectPool();
        if (pool == null || pool.IsDestroyed)
        {
            Utils.writeConsole("[WARNING] playSound " + id + ": no board view with " + EFFECT_POOL_NAME, true);
            return;
        }
        foreach (var source in pool.GetComponents<AudioSource>())
        {
            if (source.IsPlaying) continue;
            source.Clip = clip;
            source.Loop = false;
            source.Volume = volumeOverride > -1 ? volumeOverride : volume;
            source.Play();
            return;
        }
    }

    /// <summary>Starts the track <paramref name="id"/> looped on a new emitter.</summary>
    public void playMusic(string id)
    {
        musicPlayer?.Stop();
        if (audioSourceEmitterMusic != null && !audioSourceEmitterMusic.IsDestroyed) GameObject.Destroy(audioSourceEmitterMusic);
        makeEmitter();
        if (!loadedSounds.ContainsKey(id) && Resources.LoadAudioClip("Sounds/" + id) is { } clip) loadedSounds[id] = clip;
        var player = audioSourceMusic!;
        player.Clip = loadedSounds.GetValueOrDefault(id);
        player.Volume = MUSIC_VOL;
        player.Loop = true;
        hasMusic = true;
        player.Play();
    }

    /// <summary>Switches the music off (true) or on, and stores the choice at once.</summary>
    public void muteMusic(bool isMute)
    {
        if (musicPlayer is { } player) player.Volume = isMute ? 0f : MUSIC_VOL;
        hasMusic = !isMute;
        installed.storeInt(DISABLED_MUSIC_KEY, isMute ? 1 : 0);
    }

    public void stopMusic() => musicPlayer?.Stop();

    /// <summary>The app is paused: the music goes silent and effects are refused.</summary>
    public void deactivate()
    {
        if (musicPlayer is not { } player) return;
        player.Volume = 0f;
        isDeactivated = true;
    }

    /// <summary>The app is back: the track starts again, silent when the player had switched it off.</summary>
    public void activate()
    {
        var wasAudible = hasMusic;
        isDeactivated = false;
        playMusic(MUSIC);
        if (!wasAudible)
        {
            audioSourceMusic!.Volume = 0f;
            hasMusic = false;
        }
    }

    public void setVolume(float newVol) => volume = newVol;

    public void mute(bool mute) => isMute = mute;

    /// <summary>Makes the pool of effect sources under a board view's root object.</summary>
    public static GameObject addEffectPool(GameObject viewRoot, int sources = 8)
    {
        var pool = new GameObject(EFFECT_POOL_NAME, viewRoot.Transform);
        for (var i = 0; i < sources; i++) pool.AddComponent(new AudioSource());
        return pool;
    }
}
