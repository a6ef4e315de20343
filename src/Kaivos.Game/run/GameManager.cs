namespace Kaivos.Game.Run;
public sealed partial class GameManager : Kaivos.Engine.Scene.Behaviour { public static GameManager instance = null!; }
