using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Talents;

namespace Kaivos.Game.World;

#pragma warning disable IDE1006 // field names shared with the node template and the other world parts

/// <summary>
/// One block cell of the grid. Nodes are pooled and spawned again elsewhere: a spawn decides everything
/// the cell is for the rest of its life (open or solid, health, ore or rock, decorations, spikes, a
/// treasure, a liquid source, creatures); digging, entering and reshaping change it from there.
/// </summary>
public sealed class NodeScript : Behaviour
{
    public const string Pot = "Pot";
    public const string CoinPile = "CoinPile";
    public const string Chest = "Chest";
    public const string Crystal = "Crystal";

    private const float CrackAlphaMax = 0.65f;
    private const float ImmuneSpikeAlpha = 0.12f;
    private const int MaxLiveLiquidCells = 11;
    private const int HitParticles = 2;
    private const int BreakParticles = 5;
    private static readonly Vector2 CreatureProbeSize = new(0.5f, 0.5f);

    // PERF: chests and crystals are named after their band; the names are built once, not per spawn.
    private static readonly string[] BandNames = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public bool unbreakable;
    public Biome? biome;
    public int biomeLevel;
    public SpriteLayer backgroundSr = null!;
    public SceneObject backgroundDivider = null!;
    public SpriteLayer solidSr = null!;
    public Animator minedAnim = null!;
    public SpriteLayer darkenerSr = null!;
    public SpriteLayer topLeftCornerSr = null!;
    public SpriteLayer topRightCornerSr = null!;
    public SpriteLayer botLeftCornerSr = null!;
    public SpriteLayer botRightCornerSr = null!;
    public SpriteLayer veinSr = null!;
    public SpriteLayer oreHighlight = null!;
    public Ore? ore;
    public Colour solidColor = Colour.White;
    public Colour emptyColor = Colour.Black;
    public bool empty;
    public bool dug;
    public SpriteLayer crackSr = null!;
    public float blockHealth = 1f;
    public float blockMaxHealth = 1f;
    public int hitCount;
    public ParticleEmitter breakPs = null!;
    public SceneObject healthBar = null!;
    public SceneObject healthBarToScale = null!;
    public SpriteLayer rockSr = null!;
    public SpriteLayer spikeSr = null!;
    public bool spike;
    public bool liquid;
    public bool spawnedLiquid;
    public BoxCollider2D solidCollider = null!;
    public SceneObject cartRail = null!;
    public SpriteLayer cartRailBridgeSupportRight = null!;
    public SpriteLayer cartRailBridgeSupportLegt = null!;
    public SpriteLayer groundGrass = null!;
    public NpcScript? connectedNpc;
    public SceneObject? connectedTreasure;
    public string connectedTreasureType = "";
    public SpriteLayer ceilingExtrasSr = null!;
    public SpriteLayer groundExtrasSr = null!;
    public SpriteLayer middleExtrasSr = null!;
    public Sprite? groundExtras;
    public bool ceilingExtras;
    public bool middleExtras;
    public SpriteLayer walkingSurfaceExtrasSr = null!;

    // Looks shared by every copy of the template; read-only once the builder has set them.
    public Sprite[] blockSprites = [];
    public Sprite? defaultBackgroundSprite;

    /// <summary>Corner pieces in the order top-left, top-right, bottom-left, bottom-right: square corners of a solid block.</summary>
    public Sprite?[] outerCornerSprites = new Sprite?[4];

    /// <summary>The same corners as fillets inside an open cell where two solid sides meet.</summary>
    public Sprite?[] innerCornerSprites = new Sprite?[4];

    public SpriteLayer healthBarFill = null!;

    // The cell this node was last spawned at; the cell index and the neighbour probes read it.
    internal int cellX;
    internal int cellY;

    // What the last reshape saw (neighbours, openness, spikes); a reshape that sees the same changes nothing.
    private int shapeKey = -1;

    // PERF: one list for the creature probe of every solid spawn.
    private static readonly List<Collider2D> creatureHits = [];

    // ---- spawning ------------------------------------------------------------------------------

    /// <summary>Places the node at the cell <paramref name="pos"/>, activates it and decides what the cell is.</summary>
    // PERF: runs for every streamed cell; no allocation, every random draw from the scene's source.
    public void Spawn(Vector2 pos, bool unbreak)
    {
        var random = Scene.Random;
        var nodes = NodeManager.instance;
        var x = pos.X;
        var y = pos.Y;
        var depth = MathF.Abs(y);

        // 1. Reset what the last life of this node left behind.
        dug = false;
        healthBar.SetActive(false);
        unbreakable = unbreak;
        crackSr.SceneObject.LocalRotation = 90f * random.Range(0, 4);
        veinSr.Enabled = false;
        oreHighlight.Enabled = false;
        rockSr.Enabled = false;
        spikeSr.Enabled = false;
        ceilingExtras = random.Range(0, 3) == 0;
        minedAnim.Stop();
        minedAnim.SceneObject.SetActive(false);
        blockHealth = blockMaxHealth = 1f;
        hitCount = 0;
        topLeftCornerSr.Enabled = false;
        topRightCornerSr.Enabled = false;
        botLeftCornerSr.Enabled = false;
        botRightCornerSr.Enabled = false;
        // The decorations are redrawn by the next reshape, which only reaches cells near the miner;
        // hiding them here keeps a recycled node from showing its last life's in the rows beyond.
        HideDecorations();
        breakPs.Clear();
        // Sizes the particle buffer on a node's first spawn rather than at its first hit.
        breakPs.Emit(0);
        breakPs.Enabled = false;
        SceneObject.Tag = NodeManager.SolidTag;
        solidCollider.IsTrigger = false;
        solidSr.Enabled = true;
        SceneObject.Position = new Vector3(pos, 0f);
        cellX = MathUtil.RoundToInt(x);
        cellY = MathUtil.RoundToInt(y);
        shapeKey = -1;
        empty = false;
        spike = false;
        backgroundDivider.SetActive(false);
        cartRail.SetActive(false);
        connectedNpc = null;
        connectedTreasure = null;
        connectedTreasureType = "";
        crackSr.Colour = emptyColor.WithAlpha(0f);
        // PERF: an unhit block keeps its crack layer out of the scene's lists, so streaming handles fewer layers.
        crackSr.Enabled = false;

        // 2. Band.
        var biomes = DefinitionsManager.instance.biomes;
        if (biomes.Count == 0)
        {
            Scene.Log.Error("NodeScript: the catalogue holds no biomes; the block is left plain");
            biome = null;
            biomeLevel = 0;
            Activate();
            return;
        }
        biomeLevel = Math.Clamp(nodes.GetBiomeLevelWithDepth(depth), 0, biomes.Count - 1);
        var b = biomes[biomeLevel];
        biome = b;

        // 3. Floor decoration and background.
        groundExtras = random.Value < b.groundExtras && b.groundExtrasSprites.Count > 0
            ? b.groundExtrasSprites[random.Range(0, b.groundExtrasSprites.Count)]
            : null;
        var background = b.backgroundSprite ?? defaultBackgroundSprite;
        backgroundSr.Sprite = background;
        backgroundSr.Colour = BackgroundTint(b.blockColor);
        backgroundSr.Enabled = background is not null;

        // 4. Checkerboard shading.
        darkenerSr.Enabled = (x % 2f == 0f) != (y % 2f == 0f);

        // 5. Band borders.
        var carved = false;
        var nearBorder = false;
        var forcedSolid = false;
        if (IsBorder(depth))
        {
            backgroundDivider.SetActive(true);
            cartRail.SetActive(true);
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

        // 6. Circular cavern: a new one is placed once generation has gone more than 10 rows below the last.
        var c = b.caverns;
        var minerX = GameManager.instance?.playerHolder is not null ? GameManager.instance.GetPlayerRawPos().X : 0f;
        if (nodes.currentCavernPos.Y > y + 10f)
        {
            var ca = random.Range(-15f, 15f);
            var cb = random.Range(10f, 30f);
            nodes.currentCavernPos = new Vector2(
                MathUtil.RoundToInt(ca * (1f - 0.3f * c) + minerX),
                MathUtil.RoundToInt(y - cb * (1f - 0.5f * c)));
            nodes.currentCavernRadius = random.Range(2f, 2f * c + 3f);
        }
        if (Vector2.Distance(pos, nodes.currentCavernPos) < nodes.currentCavernRadius && nodes.currentCavernPos != Vector2.Zero
            && random.Value > 0.2f && c > 0f)
        {
            carved = true;
        }

        // 7. Cavern line: a short horizontal tunnel with a solid floor.
        if (nodes.currentCavernLinePos.Y > y + 20f)
        {
            nodes.currentCavernLineLength = random.Range(1, 5);
            var lx = MathUtil.RoundToInt(minerX + random.Range(-10f, 10f));
            var ly = MathUtil.RoundToInt(y - random.Range(5f, 20f));
            nodes.currentCavernLinePos = new Vector2(lx, ly);
        }
        var line = nodes.currentCavernLinePos;
        var onLine = MathF.Abs(x - line.X) < nodes.currentCavernLineLength && line != Vector2.Zero;
        if (onLine && y == line.Y && random.Value > 0.2f)
        {
            carved = true;
        }
        if (onLine && y + 1f == line.Y && !carved)
        {
            forcedSolid = true;
        }

        // 8. The start column just below a border row always gives the miner a floor.
        if (x == 0f && IsBorder(depth - 1f))
        {
            forcedSolid = true;
            carved = false;
        }

        // 9. Colour and health.
        solidColor = b.blockColor;
        blockMaxHealth = blockHealth = Math.Max(biomeLevel + 1 - GameManager.nodeHealthDecreaser, 1);
        solidSr.Sprite = blockSprites.Length == 0 ? null : blockSprites[Variant(x, y, blockSprites.Length)];
        solidSr.Colour = solidColor;
        topLeftCornerSr.Colour = solidColor;
        topRightCornerSr.Colour = solidColor;
        botLeftCornerSr.Colour = solidColor;
        botRightCornerSr.Colour = solidColor;

        // 10. What an uncarved block holds.
        if (!carved)
        {
            var ores = DefinitionsManager.instance.ores;
            if (random.Value < GameManager.oreSpawnLikeliness && !unbreak && b.oreIndexes.Count > 0)
            {
                var index = b.oreIndexes[random.Range(0, b.oreIndexes.Count)];
                if ((uint)index < (uint)ores.Count)
                {
                    var o = ores[index];
                    ore = o;
                    veinSr.Sprite = o.worldSprite;
                    // The vein art is near-white so every ore shows in its own colour.
                    veinSr.Colour = o.color;
                    veinSr.SceneObject.LocalRotation = random.Range(0f, 360f);
                    veinSr.Enabled = true;
                    if (GameManager.oreHighlightOn)
                    {
                        oreHighlight.Colour = o.color;
                        oreHighlight.Enabled = true;
                    }
                }
            }
            if ((random.Value < b.rocks && y <= -5f && !veinSr.Enabled) || unbreak)
            {
                rockSr.Sprite = b.rockSprite;
                var rock = rockSr.SceneObject;
                rock.LocalRotation = b.staticRocks ? 0f : random.Range(0f, 360f);
                var s = random.Range(0.7f, 0.95f);
                rock.LocalScale = new Vector3(s, s, 1f);
                rockSr.Enabled = true;
            }
        }
        var vein = veinSr.Enabled;
        var hasRock = rockSr.Enabled;

        // 11. Opening.
        if ((carved || (random.Value <= b.emptyBlocks && !vein && !hasRock && y <= -5f)) && !forcedSolid)
        {
            SceneObject.Tag = NodeManager.EmptyTag;
            solidCollider.IsTrigger = true;
            empty = true;
            solidSr.Enabled = false;
            if (!nearBorder)
            {
                spike = random.Value < b.spikes;
            }
        }

        if (!empty)
        {
            // 12. A new block crushes whatever creature stood in its cell.
            DestroyCreaturesInCell(pos);
            middleExtras = !vein && !hasRock && random.Range(0, 5) == 0;
        }
        else if (!spike)
        {
            // 13. Treasure of an open floor without spikes; a later draw replaces an earlier one.
            var type = "";
            if (random.Value < 0.1f)
            {
                type = Pot;
            }
            if (random.Value < 0.01f && b.coinPiles)
            {
                type = CoinPile;
            }
            if (random.Value < GameManager.chestSpawnLikeliness * ChestBandFactor(biomeLevel))
            {
                type = Chest;
            }
            if (random.Value < 0.003f)
            {
                type = Crystal;
            }
            PlaceTreasure(type, pos);
        }

        // 14. Liquid source; its liquid starts when a reshape finds the pocket closed.
        liquid = random.Value < b.liquidsRate && b.liquids.Count > 0 && !nearBorder && empty
            && (nodes.liquidPool is null || nodes.liquidPool.ChildCount < MaxLiveLiquidCells);
        spawnedLiquid = false;

        // 15. Danger creature.
        var npcs = NpcManager.instance;
        if (random.Value < b.npcSpawnRate && !hasRock && !nearBorder && !vein)
        {
            npcs?.SpawnNpc(this, empty, pos, biomeLevel, false);
        }

        // 16. Other creature, whatever the cell is.
        if (random.Range(0, 20) == 0)
        {
            npcs?.SpawnNpc(this, empty, pos, biomeLevel, true);
        }

        Activate();
    }

    private void Activate()
    {
        SceneObject.SetActive(true);
        NodeManager.instance.IndexNode(this);
    }

    /// <summary>The border rows are the band thresholds themselves.</summary>
    private static bool IsBorder(float depth)
    {
        var thresholds = NodeManager.instance.levelTresholds;
        for (var i = 0; i < thresholds.Count; i++)
        {
            if (thresholds[i] == depth)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Chests are likelier near the surface, where a new player needs the first accessories.</summary>
    private static float ChestBandFactor(int band) => band switch
    {
        0 => 3f,
        1 => 2f,
        2 => 1.5f,
        _ => 1f,
    };

    private static Colour BackgroundTint(Colour block)
    {
        // Dug-out space is a darker, greyer echo of the band's colour.
        var grey = (block.R + block.G + block.B) / 3f;
        return Colour.Lerp(block, new Colour(grey, grey, grey), 0.35f).Shade(0.55f);
    }

    private void DestroyCreaturesInCell(Vector2 pos)
    {
        // PERF: the overlap query is the dearest part of a spawn; with no creature about it finds nothing.
        if (NpcScript.liveCount <= 0 || Scene.GetSystem<PhysicsWorld>() is not { } physics)
        {
            return;
        }
        physics.OverlapBox(pos, CreatureProbeSize, 0f, creatureHits);
        for (var i = 0; i < creatureHits.Count; i++)
        {
            var hit = creatureHits[i];
            var tag = hit.Tag;
            if (tag == NodeManager.SolidTag || tag == NodeManager.EmptyTag)
            {
                continue;
            }
            hit.SceneObject.GetComponentInParent<NpcScript>()?.NpcDestroyed(true);
        }
        creatureHits.Clear();
    }

    private void PlaceTreasure(string type, Vector2 pos)
    {
        if (type.Length == 0)
        {
            return;
        }
        connectedTreasureType = type;
        var nodes = NodeManager.instance;
        switch (type)
        {
            case Pot:
                connectedTreasure = TakeTreasure(nodes.potsPool, nodes.potPrefab, pos, nodes.potSprites);
                break;
            case CoinPile:
                connectedTreasure = TakeTreasure(nodes.coinPilePool, nodes.coinPilePrefab, pos, nodes.coinPileSprites);
                break;
            case Chest:
            {
                var chests = ChestManager.instance;
                var kind = biome!.chestType;
                var missing = chests is null ? 0 : chests.GetChestItemCount(kind, false) - chests.GetChestItemCount(kind, true);
                if (CountPlaced(nodes.chestsPool, BandName(biomeLevel)) < missing)
                {
                    var chest = TakeTreasure(nodes.chestsPool, nodes.chestPrefab, pos, null);
                    chest.Name = BandName(biomeLevel);
                    if (chests!.GetChestWithType(kind)?.worldSprite is { } look && TreasureLayer(chest) is { } layer)
                    {
                        layer.Sprite = look;
                    }
                    connectedTreasure = chest;
                }
                break;
            }
            case Crystal:
            {
                var talents = TalentsManager.instance;
                var missing = talents is null ? 0 : talents.GetBiomeMaxCrystalAmount(biomeLevel) - talents.GetCrystalAmount(biomeLevel);
                if (CountPlaced(nodes.crystalPool, BandName(biomeLevel)) < missing)
                {
                    var crystal = TakeTreasure(nodes.crystalPool, nodes.crystalPrefab, pos, null);
                    crystal.Name = BandName(biomeLevel);
                    crystal.GetComponent<FloatingItemScript>()?.Rest(pos);
                    connectedTreasure = crystal;
                }
                break;
            }
        }
    }

    private static SceneObject TakeTreasure(SceneObject pool, SceneObject template, Vector2 pos, List<Sprite>? looks)
    {
        var o = NodeManager.FirstInactiveChild(pool) ?? SceneObject.Instantiate(template, pool);
        o.Position = new Vector3(pos, o.Position.Z);
        o.SetActive(true);
        if (looks is { Count: > 0 } && TreasureLayer(o) is { } layer)
        {
            layer.Sprite = looks[o.Scene.Random.Range(0, looks.Count)];
        }
        return o;
    }

    private static SpriteLayer? TreasureLayer(SceneObject o) => o.GetComponent<TreasureScript>()?.sr ?? o.GetComponent<SpriteLayer>();

    private static int CountPlaced(SceneObject pool, string name)
    {
        var n = 0;
        for (var i = 0; i < pool.ChildCount; i++)
        {
            var child = pool.GetChild(i);
            if (child.ActiveSelf && child.Name == name)
            {
                n++;
            }
        }
        return n;
    }

    private static string BandName(int band) => (uint)band < (uint)BandNames.Length ? BandNames[band] : band.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- digging -------------------------------------------------------------------------------

    /// <summary>
    /// One hit on the block: the pickaxe (<paramref name="drill"/> while the drill is on) or an explosion.
    /// Returns true exactly when this hit opened the block.
    /// </summary>
    public bool Dug(bool explode, bool drill)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return false;
        }
        if (explode)
        {
            if (unbreakable)
            {
                return false;
            }
            EnterBlock("Explosion");
        }
        var audio = AudioManager.instance;

        // A vein pays on the first hit, whether or not the block breaks.
        if (veinSr.Enabled)
        {
            var amount = 1;
            var collection = CollectionManager.instance;
            if (Scene.Random.Value < (collection?.GetStatModifier(statType.DoubleOreChance) ?? 0f))
            {
                amount = 2;
            }
            if (Scene.Random.Value < (collection?.GetStatModifier(statType.TripleOreChance) ?? 0f))
            {
                amount = 3;
            }
            audio?.OreMineSound(amount);
            collection?.CollectLoot("Ore", ore, amount, SceneObject);
            veinSr.Enabled = false;
            oreHighlight.Enabled = false;
        }

        blockHealth -= 1f;
        if (!explode)
        {
            audio?.MiningSound(hitCount);
        }
        hitCount++;
        healthBarToScale.LocalScale = new Vector3(blockHealth / blockMaxHealth, 1f, 1f);
        healthBarFill.Colour = solidColor;

        if ((explode || drill) && !unbreakable)
        {
            blockHealth = 0f;
            rockSr.Enabled = false;
        }

        if (rockSr.Enabled || unbreakable)
        {
            audio?.RockHitSound();
            GameManager.rockStall = true;
            return false;
        }
        if (connectedNpc is { SceneObject.ActiveInHierarchy: true } npc && !explode && !drill && !npc.requiresSolidBlockMineable)
        {
            GameManager.rockStall = true;
            return false;
        }

        healthBar.SetActive(true);
        crackSr.Colour = emptyColor.WithAlpha((1f - blockHealth / blockMaxHealth) * CrackAlphaMax);
        crackSr.Enabled = true;
        if (!empty)
        {
            breakPs.Enabled = true;
            breakPs.StartColour = solidColor;
            breakPs.Clear();
            breakPs.Emit(HitParticles);
        }

        if (blockHealth > 0f)
        {
            return false;
        }

        // The block breaks.
        GameManager.instance?.AddToDestroyedBlocksCount();
        healthBar.SetActive(false);
        // A treasure standing on this block goes with its floor.
        NodeManager.instance.NodeAtCell(cellX, cellY + 1)?.CollectTreasure();
        if (!empty)
        {
            breakPs.Emit(BreakParticles);
        }
        SceneObject.Tag = NodeManager.EmptyTag;
        solidCollider.IsTrigger = true;
        crackSr.Colour = emptyColor.WithAlpha(0f);
        crackSr.Enabled = false;
        if (!empty)
        {
            solidSr.Enabled = false;
            minedAnim.SceneObject.SetActive(true);
            minedAnim.Play(WorldBuilder.MinedClip);
        }
        if (connectedNpc is { SceneObject.ActiveInHierarchy: true } creature)
        {
            creature.NpcDestroyed(false);
        }
        empty = true;
        dug = true;
        return true;
    }

    /// <summary>Something entered the node's cell: "Player" or "Explosion".</summary>
    public void EnterBlock(string enteringType)
    {
        var player = enteringType == "Player";
        var explosion = enteringType == "Explosion";
        if (player || explosion)
        {
            CollectTreasure();
        }
        if (player)
        {
            if (GameManager.instance is { drillOn: true } && spikeSr.Enabled)
            {
                RemoveSpikes();
            }
            if (spikeSr.Enabled)
            {
                GameManager.instance?.LoseLife("Spikes");
            }
        }
        if (explosion && spikeSr.Enabled)
        {
            RemoveSpikes();
        }
    }

    private void RemoveSpikes()
    {
        spike = false;
        spikeSr.Enabled = false;
    }

    /// <summary>Pays out and clears the treasure placed in this cell, if any.</summary>
    public void CollectTreasure()
    {
        var treasure = connectedTreasure;
        if (treasure is null)
        {
            return;
        }
        var collection = CollectionManager.instance;
        var audio = AudioManager.instance;
        var random = Scene.Random;
        switch (connectedTreasureType)
        {
            case CoinPile:
            {
                var best = biome is null ? 0 : NodeManager.instance.GetBiomesHighestOreValue(biome);
                collection?.CollectLoot("Currency", null, CoinPileAmount(best, best >= 1 ? random.Range(2, 5) : 0), SceneObject);
                audio?.CoinPileSound();
                break;
            }
            case Pot:
                collection?.CollectLoot("Currency", null, 5 * random.Range(1, 6), SceneObject);
                audio?.PotSound();
                break;
            case Chest:
                collection?.CollectLoot("Chest", biome is null ? null : ChestManager.instance?.GetChestWithType(biome.chestType), 1, SceneObject);
                break;
            case Crystal:
                TalentsManager.instance?.PickupCrystal(biomeLevel);
                TalentsManager.instance?.OpenCrystalPickupScreen();
                break;
        }
        treasure.GetComponent<TreasureScript>()?.Collect();
        connectedTreasure = null;
        connectedTreasureType = "";
    }

    /// <summary>
    /// Coins in a coin pile: <paramref name="k"/> (2 to 4) times the band's best ore value, and never
    /// fewer than 50, so the shallow bands' piles are still worth picking up.
    /// </summary>
    internal static int CoinPileAmount(int bestOreValue, int k) => bestOreValue >= 1 ? Math.Max(bestOreValue * k, 50) : 50;

    // A pooled node takes no treasure with it into the pool.
    protected override void OnDisable()
    {
        if (connectedTreasure is not null)
        {
            connectedTreasure.SetActive(false);
            connectedTreasure = null;
            connectedTreasureType = "";
        }
    }

    // ---- shape ---------------------------------------------------------------------------------

    /// <summary>Redraws the node's outline, decorations, spikes and rail from its eight neighbours.</summary>
    // PERF: runs for every node near the miner after each hit and each streamed cell; cell probes only.
    public void UpdateShape()
    {
        var nodes = NodeManager.instance;
        var x = cellX;
        var y = cellY;
        // true = solid (or no node there at all).
        var u = !nodes.IsCellEmpty(x, y + 1);
        var d = !nodes.IsCellEmpty(x, y - 1);
        var r = !nodes.IsCellEmpty(x + 1, y);
        var l = !nodes.IsCellEmpty(x - 1, y);
        var ul = !nodes.IsCellEmpty(x - 1, y + 1);
        var ur = !nodes.IsCellEmpty(x + 1, y + 1);
        var dl = !nodes.IsCellEmpty(x - 1, y - 1);
        var dr = !nodes.IsCellEmpty(x + 1, y - 1);
        var surface = y == -1;

        // PERF: most reshapes find a node as it was; only a change of what it sees redraws it.
        var key = (u ? 1 : 0) | (d ? 2 : 0) | (r ? 4 : 0) | (l ? 8 : 0) | (ul ? 16 : 0) | (ur ? 32 : 0) | (dl ? 64 : 0) | (dr ? 128 : 0)
            | (empty ? 256 : 0) | (spike ? 512 : 0) | (GameManager.spikeImmunityOn ? 1024 : 0) | (middleExtras ? 2048 : 0)
            | (liquid && !spawnedLiquid ? 4096 : 0) | (connectedTreasure is not null ? 8192 : 0);
        if (key == shapeKey)
        {
            return;
        }
        shapeKey = key;

        // Every state below is set once, so layers that keep their state do not leave and rejoin the scene's lists.
        bool tl, tr, bl, br;
        var walking = false;
        var grass = false;
        var middle = false;
        var ceiling = false;
        var floor = false;
        if (!empty)
        {
            walking = !u;
            tl = u || l || ul;
            tr = u || r || ur;
            bl = l || d || dl;
            br = r || d || dr;
            middle = middleExtras;
            grass = surface;
            SetCornerLooks(outerCornerSprites);
        }
        else
        {
            if (u && !surface && ceilingExtras && biome?.ceilingExtrasSprite is { } hanging)
            {
                ceilingExtrasSr.Sprite = hanging;
                ceiling = true;
            }
            if (d)
            {
                if (groundExtras is not null)
                {
                    groundExtrasSr.Sprite = groundExtras;
                    floor = true;
                }
                if (spike)
                {
                    spikeSr.Sprite = biome?.spikeSprite;
                    spikeSr.Colour = GameManager.spikeImmunityOn ? Colour.White.WithAlpha(ImmuneSpikeAlpha) : Colour.White;
                }
                spikeSr.Enabled = spike;
            }
            else
            {
                DropUnsupportedTreasure();
                spikeSr.Enabled = false;
            }
            tl = u && l;
            tr = u && r;
            bl = l && d;
            br = r && d;
            darkenerSr.Enabled = false;
            if (cartRail.ActiveSelf)
            {
                cartRailBridgeSupportLegt.Enabled = dl;
                cartRailBridgeSupportRight.Enabled = dr;
            }
            if (surface)
            {
                tl = false;
                tr = false;
            }
            SetCornerLooks(innerCornerSprites);
            if (liquid && !spawnedLiquid && l && r && d && !dug)
            {
                StartLiquid();
            }
        }
        topLeftCornerSr.Enabled = tl;
        topRightCornerSr.Enabled = tr;
        botLeftCornerSr.Enabled = bl;
        botRightCornerSr.Enabled = br;
        walkingSurfaceExtrasSr.Enabled = walking;
        groundGrass.Enabled = grass;
        ceilingExtrasSr.Enabled = ceiling;
        groundExtrasSr.Enabled = floor;
        if (middle)
        {
            middleExtrasSr.Sprite = nodes.nodeMidSprite;
        }
        middleExtrasSr.Enabled = middle;
    }

    private void SetCornerLooks(Sprite?[] looks)
    {
        topLeftCornerSr.Sprite = looks[0];
        topRightCornerSr.Sprite = looks[1];
        botLeftCornerSr.Sprite = looks[2];
        botRightCornerSr.Sprite = looks[3];
    }

    private void HideDecorations()
    {
        walkingSurfaceExtrasSr.Enabled = false;
        groundExtrasSr.Enabled = false;
        ceilingExtrasSr.Enabled = false;
        middleExtrasSr.Enabled = false;
        groundGrass.Enabled = false;
        cartRailBridgeSupportLegt.Enabled = false;
        cartRailBridgeSupportRight.Enabled = false;
    }

    /// <summary>A pot, chest or coin pile with nothing under it is gone; a crystal floats on.</summary>
    private void DropUnsupportedTreasure()
    {
        if (connectedTreasure is null || connectedTreasureType is not (Pot or Chest or CoinPile))
        {
            return;
        }
        connectedTreasure.SetActive(false);
        connectedTreasure = null;
        connectedTreasureType = "";
    }

    private void StartLiquid()
    {
        var nodes = NodeManager.instance;
        var kinds = biome!.liquids;
        var kind = kinds[Scene.Random.Range(0, kinds.Count)];
        var template = nodes.GetLiquidTemplate(kind);
        if (template is null)
        {
            Scene.Log.Warning($"NodeScript: no liquid template named '{kind}'");
            spawnedLiquid = true;
            return;
        }
        var cell = nodes.TryGetLiquidFromInactivePool(kind)?.SceneObject ?? SceneObject.Instantiate(template, nodes.liquidPool);
        spawnedLiquid = true;
        cell.SetParent(nodes.liquidPool);
        cell.Name = template.Name;
        cell.SetActive(true);
        cell.Position = new Vector3(SceneObject.Position.X, SceneObject.Position.Y, cell.Position.Z);
        cell.GetComponent<LiquidScript>()?.OnSpawn();
    }

    // The same cell always gets the same body, so a block recycled and spawned again does not flicker.
    private static int Variant(float x, float y, int count)
    {
        var h = (uint)(MathUtil.RoundToInt(x) * 73856093) ^ (uint)(MathUtil.RoundToInt(y) * 19349663);
        h ^= h >> 13;
        return (int)(h % (uint)count);
    }

    protected override void RemapReferences(CloneMap map)
    {
        backgroundSr = map.Remap(backgroundSr)!;
        backgroundDivider = map.Remap(backgroundDivider)!;
        solidSr = map.Remap(solidSr)!;
        minedAnim = map.Remap(minedAnim)!;
        darkenerSr = map.Remap(darkenerSr)!;
        topLeftCornerSr = map.Remap(topLeftCornerSr)!;
        topRightCornerSr = map.Remap(topRightCornerSr)!;
        botLeftCornerSr = map.Remap(botLeftCornerSr)!;
        botRightCornerSr = map.Remap(botRightCornerSr)!;
        veinSr = map.Remap(veinSr)!;
        oreHighlight = map.Remap(oreHighlight)!;
        crackSr = map.Remap(crackSr)!;
        breakPs = map.Remap(breakPs)!;
        healthBar = map.Remap(healthBar)!;
        healthBarToScale = map.Remap(healthBarToScale)!;
        healthBarFill = map.Remap(healthBarFill)!;
        rockSr = map.Remap(rockSr)!;
        spikeSr = map.Remap(spikeSr)!;
        solidCollider = map.Remap(solidCollider)!;
        cartRail = map.Remap(cartRail)!;
        cartRailBridgeSupportRight = map.Remap(cartRailBridgeSupportRight)!;
        cartRailBridgeSupportLegt = map.Remap(cartRailBridgeSupportLegt)!;
        groundGrass = map.Remap(groundGrass)!;
        ceilingExtrasSr = map.Remap(ceilingExtrasSr)!;
        groundExtrasSr = map.Remap(groundExtrasSr)!;
        middleExtrasSr = map.Remap(middleExtrasSr)!;
        walkingSurfaceExtrasSr = map.Remap(walkingSurfaceExtrasSr)!;
    }
}
