using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>Deactivates its object once a given time of scaled time has passed; activating it again with a new time starts over.</summary>
public sealed class HideAfter : Behaviour
{
    private float left = -1f;

    public void Begin(float seconds) => left = seconds;

    protected override void Update()
    {
        if (left < 0f)
        {
            return;
        }
        left -= Scene.Time.DeltaTime;
        if (left <= 0f)
        {
            left = -1f;
            SceneObject.SetActive(false);
        }
    }
}
