using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's one audio player: the menu and mission music, the button click, the result screens' hit and
/// typing sounds and the player's death. It lives for the whole run (a later copy removes itself) and asks
/// the switches at every request, so switching music or sound off takes effect at once. The music plays on
/// the object's own audio source (on the music bus, so the settings' music volume scales it); the short
/// sounds play on two sources of the effects bus added when it is created.
/// </summary>
public sealed class SoundController : Behaviour, IHudSounds, IInGameMusic, IMenuMusic
{
    /// <summary>The music's volume on its source, before the settings' music volume.</summary>
    public const float MusicVolume = 0.7f;

    static bool isCreated;
    static SoundController? instance;

    public AudioClip? buttonClickClip;
    public AudioClip? mainMenuBg;
    public AudioClip? inGameBg;
    public AudioClip? playerHitByEnemy;
    AudioSource? audioSource;
    public AudioClip? HitSound;
    public AudioClip? typeSound;
    AudioSource? hitSoundSource;
    AudioSource? typeSoundSource;

    static SoundController() => World.RegisterReset(() =>
    {
        isCreated = false;
        instance = null;
    });

    /// <summary>The live sound player; searched for in the loaded scenes when none is stored (may be none).</summary>
    public static SoundController? Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed) instance = World.Current?.FindObjectOfType<SoundController>();
            return instance;
        }
    }

    /// <summary>The source the music plays on.</summary>
    public AudioSource? MusicSource => audioSource;

    protected override void OnCreated()
    {
        if (isCreated)
        {
            Destroy(SceneObject); // an earlier instance plays the game's sound
        }
        else
        {
            isCreated = true;
            if (instance == null || instance.IsDestroyed) instance = this;
            World.KeepAcrossLoads(SceneObject);
        }
        audioSource = SceneObject.GetComponent<AudioSource>() ?? AddSource(AudioBus.Music, loop: true);
        hitSoundSource = AddSource(AudioBus.Effects, loop: false);
        typeSoundSource = AddSource(AudioBus.Effects, loop: false);
    }

    /// <summary>
    /// The run starts on the menu music. Where the run opens straight into a mission, the mission scene has
    /// already started its own music by now, and it is left playing.
    /// </summary>
    protected override void OnFirstRun()
    {
        if (audioSource is not { IsPlaying: true }) PlayMainMenuMusic();
    }

    AudioSource AddSource(AudioBus bus, bool loop)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.bus = bus;
        source.loop = loop;
        return source;
    }

    bool MusicOn => SoundManager.isMusicOn(World.Preferences);
    bool SoundOn => SoundManager.isSoundOn(World.Preferences);

    // ---- music -------------------------------------------------------------------------------------------------

    public void PlayMainMenuMusic() => PlayMusic(mainMenuBg);

    public void PlayInGameMusic() => PlayMusic(inGameBg);

    void PlayMusic(AudioClip? clip)
    {
        if (!MusicOn || audioSource == null) return;
        audioSource.clip = clip;
        audioSource.volume = MusicVolume;
        audioSource.Play();
    }

    public void StopMusic() => audioSource?.Stop();

    // ---- effects -----------------------------------------------------------------------------------------------

    // The click and the death sound play on the effects bus (not over the music on its own source), so the
    // settings' effects volume governs them and turning the music down never silences the buttons.

    public void PlayButtonClick()
    {
        if (SoundOn) hitSoundSource?.PlayOneShot(buttonClickClip);
    }

    /// <summary>The player's death; the HUD plays it when the level is lost.</summary>
    public void PlayerDeathSound()
    {
        if (SoundOn) hitSoundSource?.PlayOneShot(playerHitByEnemy);
    }

    public void PlayHitSound()
    {
        if (SoundOn) hitSoundSource?.PlayOneShot(HitSound);
    }

    /// <summary>One typing click at a time: asked for every frame, it plays again only once the last has ended.</summary>
    public void PlaytypeSound()
    {
        if (SoundOn && typeSoundSource is { IsPlaying: false }) typeSoundSource.PlayOneShot(typeSound);
    }
}
