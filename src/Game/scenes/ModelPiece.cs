using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Scenes;

/// <summary>One primitive of a model: a unit shape with its colour, local position and scale.</summary>
internal readonly record struct ModelPiece(PrimitiveShape Shape, Color Color, Vector3 Position, Vector3 Scale);
