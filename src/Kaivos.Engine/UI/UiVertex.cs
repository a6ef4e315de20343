using System.Numerics;

namespace Kaivos.Engine.UI;

/// <summary>
/// A corner of a triangle: <see cref="Position"/> in canvas units (y up), <see cref="Uv"/> as fractions of
/// the texture's width and height with (0, 0) its top-left (unused without a sprite).
/// </summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
