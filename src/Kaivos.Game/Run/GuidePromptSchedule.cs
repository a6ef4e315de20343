namespace Kaivos.Game.Run;

/// <summary>
/// When the stick's "drag to walk" prompt shows: after <see cref="IdleSeconds"/> without a finger on the
/// stick, and only until the player has shown they can move (a drag, or the keys), and
/// at most <see cref="MaxShowings"/> times, so a player who chooses to stand still is not nagged for ever.
/// </summary>
public sealed class GuidePromptSchedule
{
    public const float IdleSeconds = 2f;
    public const int MaxShowings = 3;

    private bool shown;

    public int Showings { get; private set; }

    /// <summary>The prompt will not show again.</summary>
    public bool Done { get; private set; }

    /// <summary>Starts over for a player who has not moved yet, or stays done for one who already has.</summary>
    public void Reset(bool alreadyMoved)
    {
        shown = false;
        Showings = 0;
        Done = alreadyMoved;
    }

    /// <summary>The player has moved: the prompt is done.</summary>
    public void Moved()
    {
        Done = true;
        shown = false;
    }

    /// <summary>Whether the prompt shows this frame, given the seconds since the stick was last held.</summary>
    public bool Step(float idleSeconds)
    {
        var wanted = !Done && idleSeconds > IdleSeconds;
        if (wanted && !shown)
        {
            if (Showings >= MaxShowings)
            {
                Done = true;
                return false;
            }
            Showings++;
        }
        shown = wanted;
        return wanted;
    }
}
