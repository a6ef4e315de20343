namespace Kaivos.Game.Shell;

/// <summary>What one frame of the window's state meant for whether the player is away.</summary>
public enum LeavingChange
{
    None,

    /// <summary>The player has left the game: the window was minimised, or has been without the focus for the grace.</summary>
    Left,

    /// <summary>The player who had left is back: the window is shown and has the focus again.</summary>
    Returned,
}
