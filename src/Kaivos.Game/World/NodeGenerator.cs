using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.World;

/// <summary>
/// Decides what a streamed cell becomes, from its band, its distance to the band borders, the wandering
/// caverns and the run's odds. Plain rules over plain data: no scene, every draw from the random source
/// handed in, in a fixed order (so a seeded world is the same world every time).
/// </summary>
public sealed class NodeGenerator
{
    private const float TreasurePot = 0.1f;
    private const float TreasureCoinPile = 0.01f;
    private const float TreasureCrystal = 0.003f;

    /// <summary>Live liquid cells beyond which no new source is made.</summary>
    public const int MaxLiveLiquidCells = 11;

    /// <summary>A plain block becomes a liquid pocket at this share of its band's liquid rate.</summary>
    public const float SolidPocketShare = 0.5f;

    /// <summary>Rows nearer the surface than this, the ground the menu stands on, hold no hollowed pockets.</summary>
    public const float PocketMinDepth = 20f;

    private readonly IReadOnlyList<Biome> biomes;
    private readonly IReadOnlyList<Ore> ores;
    private readonly IReadOnlyList<float> thresholds;

    /// <param name="thresholds">The band border depths; read at every cell, so a list filled later counts.</param>
    public NodeGenerator(IReadOnlyList<Biome> biomes, IReadOnlyList<Ore> ores, IReadOnlyList<float> thresholds)
    {
        this.biomes = biomes;
        this.ores = ores;
        this.thresholds = thresholds;
    }

    public CavernState Caverns { get; } = new();

    /// <summary>How many looks a pot and a coin pile have to pick from.</summary>
    public int PotLooks { get; set; }
    public int CoinPileLooks { get; set; }

    /// <summary>The band of a depth in blocks (the sign is ignored): the first border deeper than it.</summary>
    public static int BandOf(IReadOnlyList<float> thresholds, float depth)
    {
        var d = MathUtil.RoundToInt(MathF.Abs(depth));
        for (var i = 0; i < thresholds.Count; i++)
        {
            if (d < (int)thresholds[i])
            {
                return i;
            }
        }
        return Math.Max(0, thresholds.Count - 1);
    }

    /// <summary>Chests are likelier near the surface, where a new player needs the first accessories.</summary>
    public static float ChestBandFactor(int band) => band switch
    {
        0 => 3f,
        1 => 2f,
        2 => 1.5f,
        _ => 1f,
    };

    /// <summary>
    /// What the cell at <paramref name="pos"/> becomes. <paramref name="minerX"/> anchors new caverns;
    /// <paramref name="liveLiquidCells"/> is how many liquid cells flow now.
    /// </summary>
    // PERF: runs for every streamed cell; no allocation.
    public CellPlan Plan(Vector2 pos, bool unbreakable, float minerX, int liveLiquidCells, GenerationOdds odds, IRandomSource random)
    {
        var plan = new CellPlan { Treasure = "" };
        var x = pos.X;
        var y = pos.Y;
        var depth = MathF.Abs(y);

        // Reset draws come first, whatever the cell turns out to be.
        plan.CrackTurns = random.Range(0, 4);
        plan.CeilingExtras = random.Range(0, 3) == 0;
        plan.Health = 1f;
        if (biomes.Count == 0)
        {
            return plan;
        }

        // Band.
        plan.BiomeLevel = Math.Clamp(BandOf(thresholds, depth), 0, biomes.Count - 1);
        var b = biomes[plan.BiomeLevel];
        plan.Biome = b;

        // Floor decoration.
        plan.GroundExtras = random.Value < b.groundExtras && b.groundExtrasSprites.Count > 0
            ? b.groundExtrasSprites[random.Range(0, b.groundExtrasSprites.Count)]
            : null;

        // Band borders.
        var carved = false;
        var nearBorder = false;
        var forcedSolid = false;
        if (IsBorder(depth))
        {
            plan.BorderRow = true;
            carved = true;
            nearBorder = true;
        }
        else if (IsBorder(MathF.Abs(y - 1f)) || IsBorder(MathF.Abs(y + 1f)))
        {
            nearBorder = true;
            carved = random.Value > 0.5f;
        }
        else if (IsBorder(MathF.Abs(y - 2f)) || IsBorder(MathF.Abs(y + 2f)))
        {
            nearBorder = true;
            carved = random.Value > 0.8f;
        }
        else if (IsBorder(MathF.Abs(y - 3f)) || IsBorder(MathF.Abs(y + 3f)))
        {
            nearBorder = true;
        }
        plan.NearBorder = nearBorder;

        // Circular cavern: a new one once generation has gone more than 10 rows below the last.
        var c = b.caverns;
        var caverns = Caverns;
        if (caverns.Centre.Y > y + 10f)
        {
            var ca = random.Range(-15f, 15f);
            var cb = random.Range(10f, 30f);
            caverns.Centre = new Vector2(
                MathUtil.RoundToInt(ca * (1f - 0.3f * c) + minerX),
                MathUtil.RoundToInt(y - cb * (1f - 0.5f * c)));
            caverns.Radius = random.Range(2f, 2f * c + 3f);
        }
        if (Vector2.Distance(pos, caverns.Centre) < caverns.Radius && caverns.Centre != Vector2.Zero
            && random.Value > 0.2f && c > 0f)
        {
            carved = true;
        }

        // Cavern line: a short horizontal tunnel with a solid floor.
        if (caverns.LinePos.Y > y + 20f)
        {
            caverns.LineLength = random.Range(1, 5);
            var lx = MathUtil.RoundToInt(minerX + random.Range(-10f, 10f));
            var ly = MathUtil.RoundToInt(y - random.Range(5f, 20f));
            caverns.LinePos = new Vector2(lx, ly);
        }
        var line = caverns.LinePos;
        var onLine = MathF.Abs(x - line.X) < caverns.LineLength && line != Vector2.Zero;
        if (onLine && y == line.Y && random.Value > 0.2f)
        {
            carved = true;
        }
        if (onLine && y + 1f == line.Y && !carved)
        {
            forcedSolid = true;
        }

        // The start column just below a border row always gives the miner a floor.
        if (x == 0f && IsBorder(depth - 1f))
        {
            forcedSolid = true;
            carved = false;
        }

        plan.Health = Math.Max(plan.BiomeLevel + 1 - odds.NodeHealthDecreaser, 1);

        // What an uncarved block holds.
        if (!carved)
        {
            if (random.Value < odds.OreSpawnLikeliness && !unbreakable && b.oreIndexes.Count > 0)
            {
                var index = b.oreIndexes[random.Range(0, b.oreIndexes.Count)];
                if ((uint)index < (uint)ores.Count)
                {
                    plan.Ore = ores[index];
                    plan.VeinRotation = random.Range(0f, 360f);
                }
            }
            if ((random.Value < b.rocks && y <= -5f && plan.Ore is null) || unbreakable)
            {
                plan.Rock = true;
                plan.RockRotation = b.staticRocks ? 0f : random.Range(0f, 360f);
                plan.RockScale = random.Range(0.7f, 0.95f);
            }
        }
        var vein = plan.Ore is not null;

        // Opening.
        if ((carved || (random.Value <= b.emptyBlocks && !vein && !plan.Rock && y <= -5f)) && !forcedSolid)
        {
            plan.Open = true;
            if (!nearBorder)
            {
                plan.Spike = random.Value < b.spikes;
            }
        }

        if (!plan.Open)
        {
            plan.MiddleExtras = !vein && !plan.Rock && random.Range(0, 5) == 0;
        }
        else if (!plan.Spike)
        {
            // Treasure of an open floor without spikes; a later draw replaces an earlier one.
            var type = "";
            if (random.Value < TreasurePot)
            {
                type = NodeScript.Pot;
            }
            if (random.Value < TreasureCoinPile && b.coinPiles)
            {
                type = NodeScript.CoinPile;
            }
            if (random.Value < odds.ChestSpawnLikeliness * ChestBandFactor(plan.BiomeLevel))
            {
                type = NodeScript.Chest;
            }
            if (random.Value < TreasureCrystal)
            {
                type = NodeScript.Crystal;
            }
            plan.Treasure = type;
            var looks = type == NodeScript.Pot ? PotLooks : type == NodeScript.CoinPile ? CoinPileLooks : 0;
            if (looks > 0)
            {
                plan.TreasureLook = random.Range(0, looks);
            }
        }

        // Liquid source; its liquid starts when a reshape finds the pocket closed.
        var liquidRoom = b.liquids.Count > 0 && !nearBorder && liveLiquidCells < MaxLiveLiquidCells;
        plan.LiquidSource = random.Value < b.liquidsRate && liquidRoom && plan.Open;
        // Open cells are few, and most lie in caverns whose liquid could never be held, so a plain block
        // may also be hollowed into a pocket that holds the band's liquid until the miner digs into it.
        if (!plan.Open && liquidRoom && !vein && !plan.Rock && !forcedSolid && !unbreakable && depth >= PocketMinDepth
            && random.Value < b.liquidsRate * SolidPocketShare)
        {
            plan.Open = true;
            plan.MiddleExtras = false;
            plan.LiquidSource = true;
        }

        // Creatures: a danger by the band's rate, another kind one cell in twenty.
        plan.Danger = random.Value < b.npcSpawnRate && !plan.Rock && !nearBorder && !vein;
        plan.Misc = random.Range(0, 20) == 0;
        return plan;
    }

    /// <summary>The border rows are the band thresholds themselves.</summary>
    private bool IsBorder(float depth)
    {
        for (var i = 0; i < thresholds.Count; i++)
        {
            if (thresholds[i] == depth)
            {
                return true;
            }
        }
        return false;
    }
}
