using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Removes a corpse: once enabled, its object stays for <see cref="bodyStayTime"/> seconds of game time and
/// is then removed. When the countdown starts, one of the death sounds is played at the body.
/// Disabling it stops the countdown; enabling it again starts a new one.
/// </summary>
public sealed class BodyRemover : Behaviour
{
    public float bodyStayTime = 15f;
    public List<AudioClip> deathSounds = new();
    public float deathSoundVolume = 1f;

    float elapsed;
    bool counting;

    /// <summary>Enables it with a new stay time, or disables it.</summary>
    public void SetRemoval(bool on, float stayTime)
    {
        bodyStayTime = stayTime;
        Enabled = false;
        Enabled = on;
    }

    protected override void OnDisabled() => counting = false;

    // The countdown starts at the first frame step after enabling, so a remover disabled straight away when
    // its NPC is set up plays no sound.
    protected override void OnFrame()
    {
        if (!counting)
        {
            counting = true;
            elapsed = 0;
            PlayDeathSound();
            return;
        }
        elapsed += Time.DeltaTime;
        if (elapsed >= bodyStayTime) World.Destroy(SceneObject);
    }

    void PlayDeathSound()
    {
        if (deathSounds.Count == 0) return;
        var clip = deathSounds[Random.Range(0, deathSounds.Count)];
        OneShotAudio.PlayClipAtPoint(World, clip, Transform.Position, deathSoundVolume);
    }
}
