/*
 * Supplies sign-in's loading-state call and its closing routine, which finishes on its first step
 * without yielding.
 */
using System.Collections;

namespace Kaivos.Game.Online;

public sealed partial class CloudManager
{
    public void UpdateLoadingBar(string state)
    {
    }

    /// <summary>The closing routine of sign-in.</summary>
    public IEnumerator EnterFromLoginScreen()
    {
        yield break;
    }
}
