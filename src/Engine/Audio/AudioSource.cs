namespace Velmora.Engine;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, which may loop) and any number of
/// fire-and-forget one-shots (<see cref="PlayOneShot(AudioClip?, float)"/>) that end on their own. With a
/// spatial blend above 0 the sound fades with distance from the <see cref="AudioListener"/> and is placed
/// left or right of it. Disabling or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    /// <summary>Play the clip each time the source becomes enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>0: a flat 2D sound; 1: fully placed in the world.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloff rolloffMode = AudioRolloff.Logarithmic;
    public bool mute;
    public AudioBus bus = AudioBus.Effects;
    /// <summary>Play by game time: a paused game holds the sound, slow motion stretches it.</summary>
    public bool followTimeScale;

    internal AudioVoice? Main;
    internal int OneShotCount;
    internal bool Paused;
    double startOffset;
    bool warnedInactive, warnedNoClip;

    /// <summary>The main clip or a one-shot is playing (and the source is not paused).</summary>
    public bool IsPlaying => !Paused && (Main != null || OneShotCount > 0);
    public bool IsPaused => Paused && (Main != null || OneShotCount > 0);

    /// <summary>Seconds into the main clip; set it to jump there, or, when stopped, to where the next Play starts.</summary>
    public float PlaybackTime
    {
        get => (float)(Main?.Position ?? startOffset);
        set
        {
            if (Main != null) Sound?.Seek(Main, value);
            else startOffset = Math.Max(0, value);
        }
    }

    AudioSystem? Sound => HasOwner && SceneObject.World != null ? SceneObject.World.GetSystem<AudioSystem>() : null;

    protected internal override void OnEnabled()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    /// <summary>Plays the main clip from its start (or from a time set while stopped), replacing what it played.</summary>
    public void Play()
    {
        var system = ActiveSystem("Play");
        if (system == null) return;
        Paused = false;
        system.ResumeAll(this);
        if (Main != null) system.StopVoice(Main);
        if (clip == null)
        {
            if (!warnedNoClip) Log.Warning($"AudioSource on '{SceneObject.Path}' has no clip to play.");
            warnedNoClip = true;
            return;
        }
        double offset = startOffset;
        startOffset = 0;
        Main = system.StartVoice(this, clip, 1f, oneShot: false, offset);
    }

    /// <summary>Plays a clip once over whatever the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"AudioSource on '{(HasOwner ? SceneObject.Path : "?")}' was asked to play a missing clip.");
            return;
        }
        var system = ActiveSystem("PlayOneShot");
        if (system == null) return;
        system.StartVoice(this, oneShot, MathF.Max(0, volumeScale), oneShot: true, 0);
    }

    public void Stop()
    {
        Paused = false;
        Sound?.StopAll(this);
        startOffset = 0;
    }

    public void Pause()
    {
        if (Paused) return;
        Paused = true;
        Sound?.PauseAll(this, true);
    }

    public void UnPause()
    {
        if (!Paused) return;
        Paused = false;
        Sound?.PauseAll(this, false);
    }

    AudioSystem? ActiveSystem(string what)
    {
        if (IsActiveAndEnabled && !IsDestroyed) return Sound;
        if (!warnedInactive && HasOwner) (SceneObject.World?.Log ?? World.Current?.Log)?.Warning($"AudioSource on '{SceneObject.Path}' is not active; {what} is ignored.");
        warnedInactive = true;
        return null;
    }
}

/// <summary>The ears of the game (on the player's camera): 3D sounds are heard from here.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnabled() => World.GetSystem<AudioSystem>().AddListener(this);
    protected internal override void OnDisabled() => World.FindSystem<AudioSystem>()?.RemoveListener(this);
}
