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

    /// <summary>Marks the profile as tampered with; a marked profile submits no more scores.</summary>
    public void FlagUser() => Write("kusettaja", "on");
}
