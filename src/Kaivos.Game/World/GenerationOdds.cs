namespace Kaivos.Game.World;

/// <summary>The run's likelihoods that generation reads, set from the stats at run start.</summary>
public readonly record struct GenerationOdds(float OreSpawnLikeliness, float ChestSpawnLikeliness, int NodeHealthDecreaser);
