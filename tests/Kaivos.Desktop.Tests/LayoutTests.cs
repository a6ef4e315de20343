using System.Globalization;
using System.Text;
using Kaivos.Desktop.Hosting;
using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Maths;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;
using Kaivos.Game.Talents;

namespace Kaivos.Desktop.Tests;

/// <summary>
/// Every screen and panel of the whole game, opened as its manager opens it, in the four window sizes a
/// desktop player meets and in both languages, measured with the font the game draws with at each window's
/// scale: no text may leave its box, and no two texts on one screen, nor a text and a small picture beside
/// it, may cover each other.
/// </summary>
[Collection(WholeGameCollection.Name)]
public sealed class LayoutTests
{
    private static readonly (int Width, int Height)[] Windows = [(540, 960), (960, 540), (1280, 720), (1920, 1080)];

    // Layout rounds to canvas units; a glyph's last font pixel may touch the box's edge.
    private const float Slack = 1.5f;

    [Fact]
    public void Every_screen_keeps_its_texts_in_their_boxes_and_apart_in_every_window_and_language()
    {
        var dir = Directory.CreateTempSubdirectory("kaivos-layout-").FullName;
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            var options = LaunchOptions.Parse(["--headless", "--data-dir", dir], out _)!;
            var error = new StringWriter();
            var code = GameLauncher.Run(options, System.IO.Path.Combine(AppContext.BaseDirectory, "content"), error, root => Walk(root, problems));
            Assert.True(code == 0, error.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        Assert.True(problems.Count == 0, $"{problems.Count} layout faults:\n" + string.Join("\n", problems));
    }

    private static void Walk(GameRoot root, SortedSet<string> problems)
    {
        var input = (Kaivos.Engine.Input.InputState)root.Services.Input;
        var log = new Kaivos.Engine.Platform.MemoryLogSink();
        root.Services.Log.Sink = new Kaivos.Engine.Platform.TeeLogSink(root.Services.Log.Sink, log);
        var ui = root.Scene.GetSystem<UiSystem>()!;
        using var fonts = new FontLibrary(root.Services.Content.FontPixelData);
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                input.BeginFrame();
                root.Step(1f / 60f);
            }
        }
        for (var i = 0; i < 3000 && !CloudManager.instance.IsLoaded(); i++)
        {
            Frames(1);
            Thread.Sleep(1); // the store's worker answers in real time
        }
        Assert.True(CloudManager.instance.IsLoaded(), "the profile never loaded");
        var cloud = CloudManager.instance;
        // A new player's first run starts by itself; it is left for the menu, where the walk begins.
        for (var i = 0; i < 3000 && !GameManager.gameOn; i++)
        {
            Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(GameManager.gameOn, "a new player's first run never started");
        // The end screen's sale has no back: it is left by its own buttons, as a player leaves it.
        void LeaveEndScreen()
        {
            var collection = CollectionManager.instance;
            for (var i = 0; i < 20 && GameManager.instance.gameOver; i++)
            {
                var button = collection.lootNoLootContinueButton.ActiveInHierarchy ? collection.lootNoLootContinueButton
                    : collection.lootNormalSellButton.ActiveInHierarchy ? collection.lootNormalSellButton : null;
                button?.GetRequiredComponent<Button>().Click();
                Frames(60);
            }
            Frames(120);
        }
        {
            GameManager.instance.AbandonGame();
            Frames(120);
            for (var i = 0; i < 20 && ScreenStack.instance.Top is { back: not null }; i++)
            {
                ScreenStack.instance.Back();
                Frames(30);
            }
            LeaveEndScreen();
            Assert.True(ScreenStack.instance.Top is null, $"the first run's end left {ScreenStack.instance.Top?.Kind.Name} open over the menu");
        }
        cloud.AddToAmount("currency", 123456);
        cloud.AddToAmount("diamonds", 4321);
        // A prize for this player, so that the winner screen has a code to show.
        var uid = root.Services.Auth.CurrentUser!.UserId;
        root.Services.Documents.Set(CloudManager.winnersCollection, uid, new Dictionary<string, object?> { ["code"] = "KAIVOS-7Q2X-WW4M" });
        Frames(30);

        var stack = ScreenStack.instance;
        void CloseAll()
        {
            // Each screen is left by its own back, as a player leaves it, so its manager lets go of what it holds.
            for (var i = 0; i < 20 && stack.Top is { } top; i++)
            {
                if (top.back is null)
                {
                    stack.Close(top.SceneObject);
                }
                else
                {
                    stack.Back();
                }
                Frames(20);
            }
            // The menu goes back home, where the next screen is opened from.
            GameManager.instance.menuSystem.ForceToIndex(MenuSections.Home, true);
            Frames(2);
        }
        var collection = CollectionManager.instance;
        var talents = TalentsManager.instance;
        var notice = root.Scene.Find("Canvas/Storage Watch")!.GetRequiredComponent<StorageNotice>();
        var adverts = (HouseAdverts)root.Services.Adverts;
        var upgrades = 0;
        // The sign-in screen as the player meets it: loading, or stopped with what went wrong and the ways on.
        void SignIn(bool trouble)
        {
            stack.Open(cloud.loginScreen);
            cloud.loading.SetActive(!trouble);
            cloud.UpdateLoadingBar("Loaded");
            cloud.signInTroubleText.Content = SettingsManager.Text(TextKeys.SignInTroubleReadFailed)
                + "\n(disk I/O error: /home/player/.local/share/kaivos/kaivos.db)\n\n" + SettingsManager.Text(TextKeys.SignInTroubleWaysOn);
            cloud.signInTrouble.SetActive(trouble);
        }
        void Notice(StorageEffect effect)
        {
            var language = SettingsManager.instance.selectedLanguage;
            var problem = new Kaivos.Documents.StorageProblem("/home/player/.local/share/kaivos/kaivos.db", Kaivos.Documents.StorageTrouble.Damaged,
                "database disk image is malformed");
            notice.heading.Content = StorageTexts.Heading(effect, language);
            notice.message.Content = StorageTexts.Describe(problem, effect, language);
            stack.Open(notice.panel);
        }
        var screens = new (string Name, Action Open)[]
        {
            ("sign-in", () => SignIn(false)),
            ("sign-in trouble", () => SignIn(true)),
            ("winner", () =>
            {
                cloud.CheckForWinner();
                for (var i = 0; i < 3000 && !cloud.winnerScreen.ActiveSelf; i++)
                {
                    Frames(1);
                    Thread.Sleep(1); // the store's worker answers in real time
                }
            }),
            ("crystal pickup", talents.OpenCrystalPickupScreen),
            ("storage notice", () => Notice(StorageEffect.ProgressNotSaved)),
            ("storage notice retried", () => Notice(StorageEffect.ProgressRetried)),
            ("storage notice settings", () => Notice(StorageEffect.SettingsNotSaved)),
            ("storage notice leaving", () => Notice(StorageEffect.UnsavedOnLeaving)),
            ("upgrade shown", () =>
            {
                // Each window and language upgrades one line a level further, as a player buying in turn.
                var line = new[] { Kaivos.Game.Definitions.itemType.Pickaxe, Kaivos.Game.Definitions.itemType.Inventory,
                    Kaivos.Game.Definitions.itemType.Light, Kaivos.Game.Definitions.itemType.PiggyBank }[upgrades % 4];
                var level = upgrades / 4;
                upgrades++;
                GameManager.instance.menuSystem.TabPressed(MenuSections.Items);
                Frames(60);
                collection.ItemUpgradeOrder(line, level);
            }),
            ("menu", () => { }),
            ("miners", collection.OpenMinersScreen),
            ("items", () => GameManager.instance.menuSystem.TabPressed(MenuSections.Items)),
            ("accessories", () =>
            {
                // The screen of an accessory the player owns; one not owned only says where to find it.
                var accessory = Kaivos.Game.Definitions.DefinitionsManager.instance.accessories[0];
                collection.ObtainItem(accessory, false);
                collection.OpenAccessoryScreen(accessory);
            }),
            ("talents", TalentsManager.instance.OpenTalentsScreen),
            ("store", StoreManager.instance.OpenStore),
            ("chest", () => ChestManager.instance.OpenChestScreen(0)),
            ("spinner", () => StoreManager.instance.OpenSpinnerScreen(false)),
            ("coin offers", StoreManager.instance.PressTopBarCoins),
            ("diamond offers", StoreManager.instance.PressTopBarDiamonds),
            ("quit question", GameManager.instance.BackWithNothingOpen),
            ("settings", SettingsManager.instance.OpenSettingsScreen),
            ("rating", () =>
            {
                // Closing the request ends it for good; each window and language asks again.
                root.Services.LocalSettings.DeleteAll();
                SettingsManager.instance.OpenRateGameScreen();
            }),
        };
        var shown = new List<ShownText>();
        var images = new List<(Image Image, RectF Drawn, int Order)>();
        foreach (var language in new[] { 0, 1 })
        {
            SettingsManager.instance.selectedLanguage = language;
            Frames(2);
            foreach (var (w, h) in Windows)
            {
                input.ScreenSize = new System.Numerics.Vector2(w, h);
                input.SafeArea = new RectF(0, 0, w, h);
                var scale = UiRenderer.ScaleFor(new Microsoft.Xna.Framework.Rectangle(0, 0, w, h), root.CanvasSize);
                ui.TextMeasurer = fonts.MeasurerFor(scale);
                Frames(2);
                var where = $"{(language == 0 ? "en" : "fi")} {w}x{h}";
                foreach (var (name, open) in screens)
                {
                    open();
                    Frames(90); // openings animate in
                    // A menu section opens by moving the menu to it, with no screen on top.
                    if (name != "menu" && stack.Top is null && GameManager.instance.menuSystem.currentHoriIndex == MenuSections.Home)
                    {
                        problems.Add($"{where} {name}: nothing opened, so nothing was checked");
                    }
                    Check($"{where} {name}", ui, stack, shown, images, problems);
                    CloseAll();
                }
                cloud.signInTrouble.SetActive(false);
                // The house advert, once for each of its tips.
                for (var tip = 0; tip < HouseAdvertCard.tips.Count; tip++)
                {
                    adverts.Show(StoreManager.rewardedVideoPlacement, _ => { });
                    Frames(30);
                    if (stack.Top?.SceneObject != adverts.Card!.SceneObject)
                    {
                        problems.Add($"{where} house advert {tip}: the card never opened");
                    }
                    Check($"{where} house advert {tip}", ui, stack, shown, images, problems);
                    adverts.Card!.Skip();
                    Frames(10);
                }
                CloseAll();

                var game = GameManager.instance;
                game.StartGame(0, false);
                Frames(60); // the start's transition (a run left on from the menu's first minutes ends there)
                for (var i = 0; i < 600 && !GameManager.gameOn; i++)
                {
                    Frames(1);
                }
                Frames(30);
                input.SetKey(Kaivos.Engine.Input.Key.Left, true); // a step with the keys, as a desktop player starts
                var held = 0;
                for (; held < 300 && !game.hasMoved; held++)
                {
                    Frames(1);
                }
                input.SetKey(Kaivos.Engine.Input.Key.Left, false);
                for (var i = 0; i < 600 && GameManager.startOffersTimer > 0f; i++)
                {
                    GameManager.startOffersTimer = MathF.Min(GameManager.startOffersTimer, 0.01f); // the offers slide away, the boosters in
                    Frames(1);
                }
                Frames(60);
                game.maxLives = 5;
                game.lives = 5;
                game.UpdateHearts();
                game.biomeProgressScoreText.Content = "2000.1m";
                Check($"{where} run HUD", ui, stack, shown, images, problems);
                // A pick-up text reads as one phrase: its amount and its name one space apart, as drawn.
                LootTextsManager.instance.SpawnText(language == 0 ? "Emerald" : "Smaragdi", 1, game.GetPlayerRawPos(), false, Colour.White);
                Frames(2);
                ui.CollectShownTexts(shown, images);
                var loot = LootTextsManager.instance.Texts.First(t => t.SceneObject.ActiveSelf);
                var amountGlyphs = shown.FirstOrDefault(t => t.Text == loot.amount).Glyphs;
                var nameGlyphs = shown.FirstOrDefault(t => t.Text == loot.text).Glyphs;
                var space = ui.TextMeasurer.MeasureWidth(" ", loot.text.EffectiveFontSize, loot.text.Bold);
                var gap = nameGlyphs.X - amountGlyphs.XMax;
                if (amountGlyphs.Width <= 0f || nameGlyphs.Width <= 0f || gap < 0f || gap > space * 1.5f + Slack)
                {
                    problems.Add($"{where} pick-up text: \"{loot.amount.Content}\" and \"{loot.text.Content}\" stand {gap:0} apart, a space is {space:0}");
                }
                if (!shown.Any(t => t.Text.SceneObject.Parent?.Name == "Dynamite"))
                {
                    problems.Add($"{where} run HUD: the side boosters never came in, so they went unchecked (held {held} paused {stack.RunPaused}/{stack.RunTimeStopped} stick {(game.joystickHolder.GetComponentInChildren<Kaivos.Game.Run.VirtualJoystick>(true) is {} vj ? vj.IsLive + "/" + vj.SceneObject.ActiveInHierarchy + "/" + vj.movementStick + "/" + vj.inputOn : "none")} moved {game.hasMoved}, run on {GameManager.gameOn}, offers {GameManager.startOffersTimer}, top {stack.Top})");
                }
                game.OpenPauseScreen();
                Frames(30);
                Check($"{where} pause", ui, stack, shown, images, problems);
                game.ClosePauseScreen();
                Frames(5);
                game.AskEndRun();
                Frames(10);
                Check($"{where} end run question", ui, stack, shown, images, problems);
                game.confirmScreen.Cancel();
                Frames(5);
                game.EndGame("spikeball");
                Frames(120);
                Check($"{where} game over", ui, stack, shown, images, problems);
                for (var i = 0; i < 20 && stack.Top is { back: not null }; i++)
                {
                    stack.Back();
                    Frames(10);
                    if (stack.Top is { } top)
                    {
                        Check($"{where} {top.Kind.Name}", ui, stack, shown, images, problems);
                    }
                }
                LeaveEndScreen();
                if (stack.Top is { } left)
                {
                    problems.Add($"{where}: the end of a run left {left.Kind.Name} open over the menu");
                }
                CloseAll();
                Frames(60);
            }
        }
        foreach (var (key, seen) in Lines.Where(l => l.Value.Max > l.Value.Min))
        {
            problems.Add($"{key} wraps to {seen.Max} lines at {seen.Worst}, {seen.Min} elsewhere");
        }
        foreach (var line in log.Lines.Where(l => l.Level != Kaivos.Engine.Platform.LogLevel.Info))
        {
            problems.Add("log: " + line.Message);
        }
    }

    /// <summary>The texts of the screen on top (or of the menu and HUD when none is), each in its box and clear of the others.</summary>
    private static void Check(string where, UiSystem ui, ScreenStack stack, List<ShownText> shown,
        List<(Image Image, RectF Drawn, int Order)> images, SortedSet<string> problems)
    {
        var parts = where.Split(' ', 3);
        var screenKey = parts[0] + " " + parts[2];
        ui.CollectShownTexts(shown, images);
        var top = stack.Top;
        bool InScope(Kaivos.Engine.Scene.SceneObject o) => ScreenOf(o) == top;
        var mine = shown.Where(s => InScope(s.Text.SceneObject) && !string.IsNullOrWhiteSpace(s.Text.Content)).ToList();
        foreach (var s in mine)
        {
            var g = s.Glyphs;
            var b = s.Box;
            var lineSlack = Slack + 0.2f * s.Text.EffectiveFontSize;
            if (g.X < b.X - Slack || g.XMax > b.XMax + Slack || g.Y < b.Y - lineSlack || g.YMax > b.YMax + lineSlack)
            {
                problems.Add($"{where}: \"{Short(s.Text.Content)}\" ({Path(s.Text.SceneObject)}) leaves its box: glyphs {Show(g)}, box {Show(b)}");
            }
        }
        foreach (var s in mine)
        {
            // A text in a box of one line keeps to one line in every window where it does in one: a window that
            // wraps it ("Get / rich.") lays it out worse than the others do. Boxes made for two lines may wrap.
            if (s.Box.Height >= 1.8f * s.Text.FontSize)
            {
                continue;
            }
            var key = $"{screenKey} {Path(s.Text.SceneObject)} \"{Short(s.Text.Content)}\"";
            var lines = s.Text.LineCount;
            Lines.TryGetValue(key, out var seen);
            Lines[key] = (seen.Min == 0 ? lines : Math.Min(seen.Min, lines), Math.Max(seen.Max, lines),
                lines > seen.Max ? parts[1] : seen.Worst);
        }
        for (var i = 0; i < mine.Count; i++)
        {
            for (var j = i + 1; j < mine.Count; j++)
            {
                var a = mine[i].VisibleGlyphs;
                var c = mine[j].VisibleGlyphs;
                if (Overlap(a, c) > Slack)
                {
                    problems.Add($"{where}: \"{Short(mine[i].Text.Content)}\" ({Path(mine[i].Text.SceneObject)}) and \"{Short(mine[j].Text.Content)}\" ({Path(mine[j].Text.SceneObject)}) overlap");
                }
            }
            foreach (var (image, drawn, _) in images)
            {
                var a = mine[i].VisibleGlyphs;
                // A picture no bigger than a few letters that covers part of a text runs into it; a backing holds it whole.
                if (!InScope(image.SceneObject) || drawn.Width * drawn.Height > a.Width * a.Height * 0.5f || Overlap(a, drawn) <= Slack * 2
                    || image.SceneObject.IsDescendantOf(mine[i].Text.SceneObject) || mine[i].Text.SceneObject.IsDescendantOf(image.SceneObject))
                {
                    continue;
                }
                problems.Add($"{where}: \"{Short(mine[i].Text.Content)}\" ({Path(mine[i].Text.SceneObject)}) runs into the picture {Path(image.SceneObject)}");
            }
        }
    }

    private static readonly Dictionary<string, (int Min, int Max, string Worst)> Lines = new(StringComparer.Ordinal);

    private static float Overlap(RectF a, RectF b) =>
        MathF.Min(MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    private static Screen? ScreenOf(Kaivos.Engine.Scene.SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Screen>() is { IsOpen: true } s)
            {
                return s;
            }
        }
        return null;
    }

    private static string Path(Kaivos.Engine.Scene.SceneObject o)
    {
        var parts = new List<string>();
        for (var p = o; p is not null && parts.Count < 4; p = p.Parent)
        {
            parts.Insert(0, p.Name);
        }
        return string.Join("/", parts);
    }

    private static string Short(string s) => (s.Length > 30 ? s[..30] + "…" : s).Replace("\n", "⏎", StringComparison.Ordinal);

    private static string Show(RectF r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
