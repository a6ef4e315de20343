using Kaivos.Game.World;

namespace Kaivos.Game.Run;

// The run controller's booster operations and their per-frame duties.
public sealed partial class GameManager
{
    public void DeactivateDrill()
    {
        // Nothing to switch off yet: the drill booster is not in the game.
    }

    public void HandleBoosterCooldown(string booster, string action, bool playSound)
    {

        // Boosters have no cooldowns until the boosters are in the game.

    }

    /// <summary>Redraws the in-run booster buttons: counts, cooldowns and readiness.</summary>
    public void UpdateSideBoostersVisuals()
    {
        // The booster buttons stay as built until the boosters are in the game.
    }

    /// <summary>One liquid tick over every live liquid cell.</summary>
    public void UpdateLiquids() => NodeManager.instance.LiquidFlow.Tick();

    private void HandleHammerTap(bool tapped)
    {

        // No hammer to swing until the boosters are in the game.

    }

    private void UpdateDrillTime(float dt)
    {

        // No drill time to count until the drill booster is in the game.

    }

    private void UpdateBoosterCooldowns(float dt)
    {

        // No cooldowns to count until the boosters are in the game.

    }
}
