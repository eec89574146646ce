using System.Numerics;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The engine is left-handed (+X right, +Y up, +Z forward) and Raylib right-handed. Mirroring X on the way
/// out keeps the engine's right on the screen's right. Matrices are mirrored on both sides (S·M·S), which
/// keeps their handedness, and transposed into Raylib's column-vector layout.
/// </summary>
public static class Mirror
{
    static readonly Matrix4x4 flipX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);
    public static Vector3 Direction(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    /// <summary>An engine local-to-world matrix (row vectors) as the matrix Raylib draws a mirrored-space mesh with.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 engine) => Matrix4x4.Transpose(MirroredRowMatrix(engine));

    /// <summary>The same mirror in row-vector form, for transforming vertices on the CPU (merged batches).</summary>
    public static Matrix4x4 MirroredRowMatrix(Matrix4x4 engine) => flipX * engine * flipX;
}
