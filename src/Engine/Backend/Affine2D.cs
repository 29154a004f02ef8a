using System.Numerics;

namespace MergeDefense.Engine.Backend;

/// <summary>A 2D affine map: x' = A x + C y + Tx, y' = B x + D y + Ty.</summary>
public readonly record struct Affine2D(float A, float B, float C, float D, float Tx, float Ty)
{
    /// <summary>The identity.</summary>
    public static readonly Affine2D Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>The 2D part of a transform matrix (row vectors, as the engine's transforms use).</summary>
    public static Affine2D FromMatrix(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Uniform scale by <paramref name="k"/> about <paramref name="centre"/>.</summary>
    public static Affine2D ScaleAbout(Vector2 centre, float k) => new(k, 0, 0, k, centre.X * (1 - k), centre.Y * (1 - k));

    /// <summary>Maps a point.</summary>
    public Vector2 Apply(float x, float y) => new((A * x) + (C * y) + Tx, (B * x) + (D * y) + Ty);

    /// <summary>Maps a point.</summary>
    public Vector2 Apply(Vector2 p) => Apply(p.X, p.Y);

    /// <summary>First this map, then <paramref name="next"/>.</summary>
    public Affine2D Then(in Affine2D next) => new(
        (next.A * A) + (next.C * B),
        (next.B * A) + (next.D * B),
        (next.A * C) + (next.C * D),
        (next.B * C) + (next.D * D),
        (next.A * Tx) + (next.C * Ty) + next.Tx,
        (next.B * Tx) + (next.D * Ty) + next.Ty);

    /// <summary>Length of the mapped y axis: how many output units one input unit upwards becomes.</summary>
    public float ScaleY => MathF.Sqrt((C * C) + (D * D));

    /// <summary>True when the map only scales and moves, with y flipped (canvas to window), so pixels can be snapped.</summary>
    public bool IsAxisAlignedFlipped => MathF.Abs(B) < 1e-4f && MathF.Abs(C) < 1e-4f && A > 0 && D < 0;
}
