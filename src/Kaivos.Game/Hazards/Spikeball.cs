using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Hazards;

/// <summary>A spike ball: it stays where it is placed and spins; its collider's tag does the harm.</summary>
public sealed class Spikeball : Behaviour
{
    public const string Key = "Spikeball";
    public const string SpinSpeedSetting = "spinSpeed";

    /// <summary>The part that spins.</summary>
    [SceneRef] public SceneObject rotator;

    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float spinSpeed = -90f;

    public static void Attach(SceneObject creature, NpcKind kind)
    {
        var s = creature.AddComponent<Spikeball>();
        s.rotator = creature.Find("Body") ?? creature;
        s.spinSpeed = kind.Setting(SpinSpeedSetting, -90f);
    }

    protected override void Update() => rotator.LocalRotation += spinSpeed * Scene.Time.DeltaTime;
}
