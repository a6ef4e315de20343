using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Hazards;

/// <summary>
/// A movement behaviour a creature kind can name by <see cref="Key"/>: the settings it reads from the
/// kind's data, and how it is fitted to a creature template.
/// </summary>
/// <param name="Attach">Adds the behaviour to the template <c>creature</c> built for <c>kind</c>; its body is the child "Body".</param>
public sealed record NpcBehaviour(string Key, IReadOnlyCollection<string> Settings, Action<SceneObject, NpcKind> Attach);
