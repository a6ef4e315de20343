namespace Kaivos.Game.Online;

public sealed partial class CloudManager
{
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
