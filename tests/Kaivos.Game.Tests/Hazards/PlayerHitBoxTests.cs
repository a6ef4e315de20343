using System.Numerics;
using Kaivos.Engine.Physics;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.Hazards;

public sealed class PlayerHitBoxTests
{
    [Theory]
    [InlineData("Laser", true)]
    [InlineData("FleshEater", true)]
    [InlineData("Spikes", true)]
    [InlineData("SpikeBall", true)]
    [InlineData("Boulder", false)] // missiles and liquids hurt through their own contact, not by tag
    [InlineData("Lava", false)]
    [InlineData("Untagged", false)]
    public void A_hazard_touching_the_miner_costs_a_life_named_by_its_tag(string tag, bool costsLife)
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        var miner = game.GetPlayerRawPos();

        var hazard = h.Scene.CreateObject("Hazard");
        hazard.Tag = tag;
        hazard.Position = new Vector3(miner, 0f);
        var shape = hazard.AddComponent<BoxCollider2D>();
        shape.Size = new Vector2(0.6f, 0.6f);
        shape.IsTrigger = true;
        // Only the start of the touch counts: staying past the grace after the hit costs nothing more.
        h.Seconds(2.5f);

        Assert.Equal(costsLife ? 2 : 3, game.lives);
    }
}
