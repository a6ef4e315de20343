namespace Kaivos.Game.Run;

// Operations of the run controller that belong to the movement and booster concerns. They are
// called from the run's sequences already and get their behaviour with those concerns.
public sealed partial class GameManager
{
    public void DeactivateDrill()
    {
    }

    public void HandleBoosterCooldown(string booster, string action, bool playSound)
    {
    }

    /// <summary>Redraws the in-run booster buttons: counts, cooldowns and readiness.</summary>
    public void UpdateSideBoostersVisuals()
    {
    }

    // Per-frame duties of the liquids and boosters; each concern fills in its own.
    private void UpdateLiquids()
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
