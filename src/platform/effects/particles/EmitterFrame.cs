using System.Numerics;

namespace Velora.Platform.Effects.Particles;

/// <summary>
/// Where the emitter stands for one advance: how shape coordinates map into the simulation space (the emitter's
/// world matrix for world space, identity for local) and gravity expressed in that space.
/// </summary>
internal readonly record struct EmitterFrame(Matrix4x4 ShapeToSimulation, Vector2 Gravity);
