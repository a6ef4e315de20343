using Kaivos.Engine.Scene;
using Kaivos.Game.Online;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Run;

/// <summary>
/// Waits for sign-in to close its screen, then starts a run in one biome and goes away (a try-out option:
/// the run counts as no best and sends no score).
/// </summary>
public sealed class StartRunWhenSignedIn : Behaviour
{
    public int biome;

    protected override void Update()
    {
        var cloud = CloudManager.instance;
        if (!cloud.IsLoaded() || cloud.loginScreen is { ActiveSelf: true })
        {
            return;
        }
        if (GameManager.playingFirstGame || GameManager.gameOn)
        {
            // A new player's first run starts by itself at the surface; that one is left alone.
            Scene.Log.Warning($"The first run starts at the surface; the start in biome {biome} is skipped this time");
        }
        else
        {
            GameManager.instance.StartTryOut(biome);
        }
        SceneObject.SetActive(false);
    }
}
