/*
 * Damage calls add to running totals and tint the object's renderer; the frame step restores the
 * resting colour once the flash time is over.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>A practice target: counts the hits and damage it takes and flashes its box for a moment.</summary>
public sealed class HitCounter : Behaviour, IHitReceiver
{
    public Color flashColor = Color.Red;
    public float flashTime = 0.12f;

    [RuntimeOnly] public int hits;
    [RuntimeOnly] public int explosionHits;
    [RuntimeOnly] public float damageTaken;

    MeshRenderer? box;
    Color restColor;
    float flashUntil = -1f;

    protected override void OnFirstRun()
    {
        box = SceneObject.GetComponent<MeshRenderer>();
        // Read once, before any tint, so a hit during a flash can't save the flash colour as the
        // resting one.
        if (box != null) restColor = box.material.color;
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        // The negated test also drops NaN, which would spoil the total.
        if (!(damage > 0f)) return;
        hits++;
        if (isExplosion) explosionHits++;
        damageTaken += damage;
        // A new hit restarts the flash: hits at 1.00 and 1.05 with 0.12 end it at 1.17.
        flashUntil = Time.Time + flashTime;
        if (box != null) box.material.color = flashColor;
    }

    protected override void OnFrame()
    {
        if (flashUntil >= 0f && Time.Time >= flashUntil)
        {
            flashUntil = -1f;
            if (box != null) box.material.color = restColor;
        }
    }
}
