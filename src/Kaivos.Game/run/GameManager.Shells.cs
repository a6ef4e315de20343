namespace Kaivos.Game.Run;

// Operations of the run controller that belong to the lives, movement and booster concerns. They are
// called from the run's sequences already and get their behaviour with those concerns.
public sealed partial class GameManager
{
    /// <summary>Redraws the hearts for the lives left.</summary>
    public void UpdateHearts()
    {
    }

    public void AddInvincibility(float seconds)
    {
    }

    /// <summary>"Show" or "Hide" every sprite of the miner.</summary>
    public void HideShowAllPlayerSrs(string action)
    {
    }

    public void DeactivateDrill()
    {
    }

    /// <summary>Costs the miner a life; <paramref name="cause"/> is the hazard ("Spikes", a creature, a liquid).</summary>
    public void LoseLife(string cause)
    {
    }

    public void HandleBoosterCooldown(string booster, string action, bool playSound)
    {
    }

    /// <summary>Redraws the in-run booster buttons: counts, cooldowns and readiness.</summary>
    public void UpdateSideBoostersVisuals()
    {
    }

    // Per-frame duties of the liquids, lives and boosters; each concern fills in its own.
    private void UpdateLiquids()
    {
    }

    private void UpdateInvincibility(float dt)
    {
    }

    private void HandleHammerTap(bool tapped)
    {
    }

    private void UpdateDrillTime(float dt)
    {
    }

    private void UpdateBoosterCooldowns(float dt)
    {
    }
}
