using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>One mesh of a model and the index of the material it is drawn with.</summary>
public readonly record struct ModelPart(MeshData Mesh, int MaterialIndex);
