using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A rocket launcher on a body (a vehicle, a helicopter, a soldier): each <see cref="Launch"/> fires one copy
/// of the rocket template from the launcher's position along its forward direction.
/// </summary>
public sealed class WeaponLauncher : Behaviour, IContentCheck
{
    /// <summary>The rocket to fire; it carries a <see cref="Rocket"/>.</summary>
    public SceneObject? rocket;
    /// <summary>When set, fired rockets home on it.</summary>
    public Transform? target;
    public AudioClip? launchSound;
    public float launchVolume = 1f;
    /// <summary>The player fires this launcher (his rockets count as his hits).</summary>
    public bool isPlayer;

    /// <summary>Raised with each fired rocket.</summary>
    public event Action<Rocket>? Launched;

    public void CheckContent(ContentCheck check)
    {
        if (rocket == null) check.Problem(nameof(rocket), "is not set; the launcher has no rocket to launch");
    }

    /// <summary>Fires one rocket; returns it, or null when there is no rocket template.</summary>
    public Rocket? Launch()
    {
        if (rocket == null)
        {
            Log.Warning($"WeaponLauncher on '{SceneObject.Path}' has no rocket to launch.");
            return null;
        }
        var copy = Instantiate(rocket, Transform.Position, Transform.Rotation);
        var fired = copy.GetComponent<Rocket>() ?? copy.AddComponent<Rocket>();
        fired.owner = Transform.SceneObject.Root.Transform;
        fired.firedByPlayer = isPlayer;
        if (target != null) fired.target = target;
        OneShotAudio.PlayClipAtPoint(World, launchSound, Transform.Position, launchVolume);
        Launched?.Invoke(fired);
        return fired;
    }
}
