using System.Numerics;

namespace Kaivos.Game.Run;

// The moment a run gives before its dangers come: for the first seconds no creature is placed on or near
// the start cell, and no missile is launched while the miner is still there. The seconds count from the
// player's first move: the start offers wait for it, and a player still reading them has not begun.
public sealed partial class GameManager
{
    /// <summary>Seconds of play (scaled time, from the player's first move) that the start area stays quiet.</summary>
    public const float StartGraceSeconds = 8f;

    /// <summary>
    /// How far the start area reaches from the start cell, in columns and in rows either way. Wide enough
    /// that a creature placed just outside cannot walk, bounce or fly to the start cell within the grace.
    /// </summary>
    public const int StartAreaColumns = 7;
    public const int StartAreaRows = 6;

    /// <summary>Seconds of play since the player first moved in this run (0 until then).</summary>
    public float runSeconds;

    /// <summary>The cell the run started at.</summary>
    public Vector2 startCell;

    // Set by the start sequence; ended by its time or by the end of the run (a continue has its own invincibility).
    private bool startGraceOn;

    /// <summary>Whether <paramref name="cell"/> lies in the start area while the run's grace lasts.</summary>
    public bool InStartGrace(Vector2 cell) =>
        startGraceOn && runSeconds < StartGraceSeconds
        && MathF.Abs(cell.X - startCell.X) <= StartAreaColumns && MathF.Abs(cell.Y - startCell.Y) <= StartAreaRows;

    private void BeginStartGrace(Vector2 start)
    {
        startCell = start;
        runSeconds = 0f;
        startGraceOn = true;
    }

    private void CountRunTime(float dt)
    {
        if (!hasMoved)
        {
            return;
        }
        runSeconds += dt;
        if (runSeconds >= StartGraceSeconds)
        {
            startGraceOn = false;
        }
    }
}
