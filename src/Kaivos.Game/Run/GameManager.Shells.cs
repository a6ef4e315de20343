using Kaivos.Game.World;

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

    /// <summary>One liquid tick over every live liquid cell.</summary>
    public void UpdateLiquids() => NodeManager.instance?.LiquidFlow.Tick();

    // Per-frame duties of the boosters; each concern fills in its own.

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
