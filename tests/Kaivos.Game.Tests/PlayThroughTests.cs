using System.Numerics;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Tests.Platform;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests;

public class PlayThroughTests
{
    [Fact]
    public void A_new_player_digs_ore_quits_sells_and_finds_the_coins_after_a_restart()
    {
        using var folder = new TempFolder();
        using var h = new GameHarness(returningPlayer: false, folder: folder);
        h.Until(() => GameManager.gameOn, 5f);
        Assert.True(GameManager.playingFirstGame, "a new player's first run starts by itself");
        var uid = h.Auth.CurrentUser!.UserId;
        var game = GameManager.instance;
        var collection = CollectionManager.instance;

        // The block under the miner holds a vein of iron.
        var iron = DefinitionsManager.instance.ores[2];
        var block = NodeManager.instance.NodeAtCell(new Vector2(0f, -1f))!;
        block.unbreakable = false;
        block.rockSr.Enabled = false;
        block.ore = iron;
        block.veinSr.Enabled = true;

        var stick = game.joystickHolder!.GetComponentInChildren<VirtualJoystick>()!;
        var rect = stick.backgroundImage!.SceneObject.GetRequiredComponent<UiRect>().WorldRect;
        h.Input.PointerDown(rect.Center + new Vector2(6f, -rect.Height * 0.4f));
        h.Until(() => collection.inventory.ContainsKey(iron), 3f);
        h.Seconds(1f);
        h.Input.PointerUp();
        var carried = collection.inventory[iron];

        game.AbandonGame();
        h.Until(() => game.gameoverScreenSellingHolder!.ActiveInHierarchy, 3f);
        collection.SellLoot(false);
        h.Until(() => GameManager.instance.mainmenuUi!.ActiveInHierarchy, 3f);
        var coins = collection.RequestAmount("Currency");
        Assert.Equal(carried * iron.value, coins);
        Assert.True(coins > 0);
        Assert.Equal([("NormalSell", "NormalSell", collection.lootPremiumSellCost)], h.Analytics.Events); // the sale reached the analytics service
        h.Seconds(0.5f); // the save lands
        h.Dispose(); // the game is closed: its scene ends and the store file is let go

        // Next launch: the kept guest signs in again and the coins are there.
        using var again = new GameHarness(folder: folder, keptUser: uid);
        Assert.Equal(coins, CollectionManager.instance.RequestAmount("Currency"));
        Assert.False(GameManager.gameOn, "a returning player starts on the menu");
    }
}
