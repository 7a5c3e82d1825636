using System.Numerics;

namespace Trovala.Engine.Rendering;

/// <summary>A vertex of a textured triangle: position in window pixels, texture coordinate in image pixels.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
