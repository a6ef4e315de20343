using System.Globalization;
using System.Numerics;
using Kaivos.Game.Shell;
using Kaivos.Game.World;

namespace Kaivos.Game.Run;

// Boosts bought during a run: the mining boost and the minecart ride down.
public sealed partial class GameManager
{
    /// <summary>Hits come a quarter faster for the rest of the run. Once per run, and only in a run.</summary>
    public void UseMiningBoost()
    {
        if (!gameOn || miningBoostOn)
        {
            return;
        }
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.potionSound, 0.65f);
        startOffersTimer = startOffersTimerMax;
        miningBoostOn = true;
        miningCooldownMax *= 0.75f;
        miningBoostEffect?.SetActive(true);
        miningBoostEffectUI?.SetActive(true);
    }

    /// <summary>
    /// A minecart ride would carry the miner at least a block deeper than he is: in a run, and above the
    /// start of the biome the cart goes to. Below it a ride would only lift him back up.
    /// </summary>
    public bool MinecartGoesDown(bool premium) =>
        gameOn && NodeManager.instance.GetDepthForMineCart(premium) - MathF.Abs(GetPlayerRawPos().Y) >= 1f;

    /// <summary>Rides the minecart down to the start of the biome above the deepest one reached (or that one itself when <paramref name="premium"/>).</summary>
    public void UseMinecart(bool premium)
    {
        if (!gameOn)
        {
            return;
        }
        startOffersTimer = startOffersTimerMax;
        var depth = NodeManager.instance.GetDepthForMineCart(premium);
        if (depth <= 0f)
        {
            Scene.Log.Info("Trying to minecart to: " + depth.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var at = new Vector2(0f, -depth);
        playerRb.Position = at;
        cameraHolder.Position = new Vector3(at, cameraHolder.Position.Z);
        cameraWantedPos = at;
        playerRb.Velocity = Vector2.Zero;
        GenerateWorld();
        minecart.SetActive(true);
        minecart.Position = new Vector3(-1f, -depth, minecart.Position.Z);
        AddInvincibility(2f);
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.minecartSound1, 0.5f);
        audio.PlayRequestedClip(audio.minecartSound2, 0.5f);
    }
}
