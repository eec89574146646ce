/*
 * Keeps a combat NPC's floating bar hidden until damage is reported, then steps it each frame
 * until its time runs out. SetTotalHealth has to supply the maximum before ShowHealthbar can
 * compute a meaningful fill.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>The floating health bar on its own, for combat NPCs.</summary>
public sealed class EnemyHealthBar : Behaviour
{
    public SceneObject? EnemyHealthObj;
    [RuntimeOnly] public SceneObject? HealthBarPanel;
    [RuntimeOnly] public Image? HealthBar;
    public float TotalHealth;
    public Vector3 localOffset;
    public Vector3 screenOffset;
    bool displayHealth;
    /// <summary>
    /// Time left to show the bar; Step receives it by reference, and each report of positive health
    /// restarts it.
    /// </summary>
    float disalbeHealth = FloatingHealthBar.ShowSeconds;

    public bool IsShowing => displayHealth;

    protected override void OnFirstRun()
    {
        HealthBarPanel = FloatingHealthBar.Create(this, EnemyHealthObj, out HealthBar);
        HealthBarPanel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (displayHealth)
            displayHealth = FloatingHealthBar.Step(this, HealthBarPanel, ref disalbeHealth, localOffset, screenOffset);
    }

    public void SetTotalHealth(float health) => TotalHealth = health;

    /// <summary>
    /// Takes the health remaining, not the damage: 25 of a total of 100 fills a quarter. A total of
    /// zero gives an empty bar instead of a division by zero, and health at or below zero empties
    /// the bar without restarting its time.
    /// </summary>
    public void ShowHealthbar(float health)
    {
        if (health > 0)
        {
            disalbeHealth = FloatingHealthBar.ShowSeconds;
            displayHealth = true;
            if (HealthBar != null) HealthBar.fillAmount = TotalHealth > 0 ? health / TotalHealth : 0f;
        }
        else if (HealthBar != null) HealthBar.fillAmount = 0f;
    }

    public void DestroyHealthBar()
    {
        // Cleared first so that OnFrame no longer steps a panel that is being destroyed.
        displayHealth = false;
        if (HealthBarPanel != null) Destroy(HealthBarPanel);
        Enabled = false;
    }
}
