using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.World;

/// <summary>
/// Keeps the backdrop beyond the world's view in the band the camera looks at: the band's solid ground, in
/// the band's colour, so a wide or tall window reads as more of the mine around the playing view.
/// </summary>
public sealed class BackdropScript : Behaviour
{
    /// <summary>The camera the world is drawn through.</summary>
    [SceneRef] public Camera camera;

    /// <summary>The block picture the ground is drawn with.</summary>
    public Sprite? groundPattern;

    protected override void Update()
    {
        var biomes = DefinitionsManager.instance.biomes;
        if (biomes.Count == 0)
        {
            return;
        }
        var level = Math.Clamp(NodeManager.instance.GetBiomeLevelWithDepth(MathF.Abs(MathF.Min(0f, camera.Center.Y))), 0, biomes.Count - 1);
        var biome = biomes[level];
        var lighting = Scene.Lighting;
        lighting.BackdropColour = biome.blockColor;
        lighting.BackdropPattern = groundPattern;
    }
}
