using BenchmarkDotNet.Attributes;
using Kaivos.Engine.Input;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Bench;

/// <summary>
/// Headless frames of the menu between runs, 600 per operation, so the memory column reads as bytes per
/// frame. The baseline is the menu standing at home; <see cref="FrameWhileMovingSections"/> sends it across
/// its row every <see cref="FramesPerMove"/> frames (store, talents, items, home), so nearly every frame
/// eases, fades and shows or hides sections, and counts what a section's arrival refreshes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class MenuFrameBenchmarks
{
    private const int FramesPerOp = 600;
    private const int FramesPerMove = 30;
    private static readonly int[] Moves = [MenuSections.Store, MenuSections.Talents, MenuSections.Items, MenuSections.Home];

    private GameRoot root = null!;
    private InputState input = null!;
    private MenuSystem menu = null!;

    [GlobalSetup]
    public void Setup()
    {
        input = new InputState();
        root = BenchHost.ReturningPlayer(input);
        var game = GameManager.instance;
        // The returning player's scene opens on a run (its best depth was never stored); the menu is where
        // that run ends, once it has fully started.
        for (var i = 0; i < 600 && !GameManager.gameOn; i++)
        {
            Frame();
        }
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
        if (GameManager.gameOn)
        {
            game.LeaveGame();
        }
        for (var i = 0; i < 600 && (GameManager.gameOn || !game.mainmenuUi.ActiveInHierarchy || ScreenStack.instance.Top is not null); i++)
        {
            Frame();
        }
        menu = game.menuSystem;
        // Every section shown once, so what entering one builds (the store's rows) is built before measuring.
        FrameWhileMovingSections();
        menu.TabPressed(MenuSections.Store);
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }
        if (!menu.SceneObject.ActiveInHierarchy || menu.ScrollPosition > 0.01f || ScreenStack.instance.Top is not null)
        {
            throw new InvalidOperationException(
                $"the menu did not move to the store (shown {menu.SceneObject.ActiveInHierarchy}, at {menu.ScrollPosition}, top {ScreenStack.instance.Top}, run {GameManager.gameOn}, menu {game.mainmenuUi.ActiveSelf}, in run {game.ingameUi.ActiveSelf})");
        }
        menu.ForceToIndex(MenuSections.Home, true);
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerOp)]
    public void IdleMenuFrame()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            Frame();
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void FrameWhileMovingSections()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            if (i % FramesPerMove == 0)
            {
                menu.TabPressed(Moves[i / FramesPerMove % Moves.Length]);
            }
            Frame();
        }
    }

    private void Frame()
    {
        input.BeginFrame();
        root.Step(1f / 60f);
    }
}
