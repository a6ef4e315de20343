using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;
using Kaivos.Game.World;

namespace Kaivos.Game.Run;

// The per-frame step, in the menu and in runs. Duties of concerns that are not in the game yet
// (liquids, tooltips, lives, mining, dangers, boosters) slot in at their places in this order.
public sealed partial class GameManager
{
    private string? lastDepthText;
    private float lastDepthShown = float.NaN;
    private int lastPercentShown = int.MinValue;

    protected override void Update() => OnFrame();

    public void OnFrame()
    {
        var dt = Scene.Time.DeltaTime;
        var player = GetPlayerRawPos();

        // 1: the record line follows the miner sideways.
        if (recordLineWorld is not null)
        {
            var p = recordLineWorld.Position;
            recordLineWorld.Position = new Vector3(player.X, p.Y, p.Z);
        }

        // 6: entering a biome deeper than any before this run.
        var level = NodeManager.instance.GetBiomeLevelWithDepth(MathF.Abs(player.Y));
        if (level > lastBiomeEntered)
        {
            lastBiomeEntered = level;
            var highest = NodeManager.instance.GetBiomeIndex(NodeManager.instance.GetHighestReachedBiome());
            Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{lastBiomeEntered} {highest}"));
            if (lastBiomeEntered > highest && newAreaPopupName is not null)
            {
                var names = DefinitionsManager.instance.biomes[lastBiomeEntered].names;
                newAreaPopupName.Content = names[Math.Clamp(SettingsManager.selectedLanguage, 0, names.Count - 1)];
                ShowPopUpMessage("NewRoute");
            }
        }

        // 7: passing the best depth.
        if (recordLineWorld is { ActiveSelf: true } line && line.Position.Y >= -MathF.Abs(player.Y))
        {
            line.SetActive(false);
            reachedNewHiscore = true;
        }

        // 9: the continue countdown on the game-over screen.
        if (gameOver)
        {
            if (continueGameTimer > 0f && !StoreManager.instance.IsOfferScreenShown)
            {
                continueGameTimer -= dt;
                if (continueGameTimer < 0f)
                {
                    continueGameTimer = 0f;
                    if (gameoverScreenContinueHolder is { ActiveInHierarchy: true })
                    {
                        NoContinue();
                    }
                }
            }
            continueGameCircleTimer?.UpdateFill(continueGameTimer, continueGameTimerMax);
        }

        // 12c: entering a new cell streams the world.
        if (gameOn)
        {
            StreamWorldOnCellChange();
        }

        // 13: the camera eases after the miner, looking a little below it near the start.
        if (cameraHolder is not null)
        {
            if (mainmenuUi is { ActiveInHierarchy: true })
            {
                cameraHolder.Position = new Vector3(0f, 3.4f, 0f);
            }
            else
            {
                var f = Math.Clamp(1f - player.Length() / 3f, 0f, 1f);
                cameraWantedPos = new Vector2(player.X, player.Y - 2f * f);
                var k = Math.Clamp(dt * 5f, 0f, 1f);
                var c = cameraHolder.Position;
                cameraHolder.Position = new Vector3(c.X + (cameraWantedPos.X - c.X) * k, c.Y + (cameraWantedPos.Y - c.Y) * k, 0f);
            }
        }

        // 15: depth and the share of the biome passed.
        UpdateDepthDisplay(player.Y);

        // 18: the miner's lamp narrows with depth.
        UpdateLight();
    }

    private void UpdateDepthDisplay(float y)
    {
        // PERF: the texts only change when what they show changes, so steady frames build no strings.
        var shown = MathF.Round(MathF.Abs(y * 2f), 1);
        if (biomeProgressScoreText is not null && (shown != lastDepthShown || lastDepthText is null))
        {
            lastDepthShown = shown;
            lastDepthText = DepthText(y);
            biomeProgressScoreText.Content = lastDepthText;
        }
        var nodes = NodeManager.instance;
        var start = nodes.GetBiomeLevelEndingDepth(lastBiomeEntered);
        var end = nodes.GetBiomeLevelEndingDepth(lastBiomeEntered + 1);
        biomeProgress = end > start ? (MathF.Abs(y) - start) / (end - start) : 0f;
        if (biomeProgressFill is not null)
        {
            var s = biomeProgressFill.LocalScale;
            biomeProgressFill.LocalScale = new Vector3(biomeProgress, s.Y, s.Z);
        }
        var percent = MathUtil.RoundToInt(biomeProgress * 100f);
        if (biomeProgressPercentageText is not null && percent != lastPercentShown)
        {
            lastPercentShown = percent;
            biomeProgressPercentageText.Content = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
