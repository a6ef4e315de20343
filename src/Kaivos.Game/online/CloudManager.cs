using Kaivos.Engine.Scene;

namespace Kaivos.Game.Online;

/// <summary>The player's profile and the shared leaderboard. Nobody is signed in yet, so nothing is kept.</summary>
public sealed class CloudManager : Behaviour
{
    public static CloudManager instance = null!;

    public object? Read(string key) => null;

    public void Write(string key, object value)
    {
    }

    public void AddStat(string key, int amount, bool increment)
    {
    }

    public void SubmitScore(int yourNewScore, bool addToPlayerCount, bool fake)
    {
    }

    public void ResetLeaderboardFetchCooldown()
    {
    }

    public void UpdateLeaderboards()
    {
    }

    public void CheckForWinner()
    {
    }
}
