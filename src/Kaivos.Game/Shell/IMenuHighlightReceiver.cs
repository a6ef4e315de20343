namespace Kaivos.Game.Shell;

/// <summary>What a swipe menu's section tells when it comes to rest on the centre (a miner's page, say).</summary>
public interface IMenuHighlightReceiver
{
    void OnHighlightedOnMenuSystem();
}
