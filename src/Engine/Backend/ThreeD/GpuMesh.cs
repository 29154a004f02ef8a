/*
 * Keeps the graphics-card side of meshes and render textures. Upload checks a mesh, converts its
 * arrays and records static buffers in a vertex array, along with a first per-copy buffer.
 * DrawInstanced then overwrites that buffer with the copies to draw, enlarging it when needed, and
 * issues one draw call for them. Both classes remember the context they were made in, and their
 * Dispose releases handles only while that context is current.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;
using Raylib_cs;
using Color = MergeDefense.Engine.Core.Color;
using Mesh = MergeDefense.Engine.Rendering.Mesh;

namespace MergeDefense.Engine.Backend.ThreeD;

/// <summary>
/// A mesh on the GPU: one vertex array with position, uv, normal and colour buffers, 16-bit indices, and a growing
/// per-copy buffer that the instanced shader reads. Made once per mesh (again only when the mesh says it changed).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// Slots 0 to 3 hold position, uv, normal and colour, matching their attribute locations; slot
    /// 4 holds the indices.
    /// </summary>
    private readonly uint[] vbos = new uint[5];
    private uint instanceVbo;
    /// <summary>
    /// Counted in copies, not bytes.
    /// </summary>
    private int instanceCapacity;
    private bool disposed;

    private GpuMesh(uint vao, int indexCount, int owner)
    {
        Vao = vao;
        IndexCount = indexCount;
        Owner = owner;
    }

    public uint Vao { get; }

    public int IndexCount { get; }

    /// <summary>The window (graphics context) the buffers belong to.</summary>
    public int Owner { get; }

    /// <summary>Uploads <paramref name="mesh"/>; none when it breaks a rule (logged once by the caller).</summary>
    public static GpuMesh? Upload(Mesh mesh, int owner)
    {
        // Validate returns null for a usable mesh, and no GPU object exists yet when a bad one is
        // turned away.
        if (mesh.Validate() != null)
        {
            return null;
        }

        int n = mesh.vertices.Length;
        var pos = mesh.vertices;
        // Normals or uvs whose count differs from the vertices are replaced as a whole, by
        // straight up and by zeros.
        var nor = mesh.normals.Length == n ? mesh.normals : Fill(n, Vector3.UnitY);
        var uv = mesh.uv.Length == n ? mesh.uv : new Vector2[n];
        var col = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            // Colours may be fewer than the vertices: those present are used and the rest become
            // white.
            var c = i < mesh.colors.Length ? mesh.colors[i] : Color.white;
            col[(i * 4) + 0] = Byte(c.r);
            col[(i * 4) + 1] = Byte(c.g);
            col[(i * 4) + 2] = Byte(c.b);
            col[(i * 4) + 3] = Byte(c.a);
        }

        var idx = new ushort[mesh.triangles.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            // An index must be below 65536 to fit the 16-bit buffer.
            idx[i] = (ushort)mesh.triangles[i];
        }

        uint vao = Rlgl.LoadVertexArray();
        // Must be bound before the buffers are made, since the vertex array records the attribute
        // setup and the index buffer bound while it is active.
        Rlgl.EnableVertexArray(vao);
        var g = new GpuMesh(vao, idx.Length, owner);
        fixed (Vector3* p = pos)
        {
            g.vbos[0] = Attribute(0, p, n * sizeof(Vector3), 3, Rlgl.FLOAT, false);
        }

        fixed (Vector2* p = uv)
        {
            g.vbos[1] = Attribute(1, p, n * sizeof(Vector2), 2, Rlgl.FLOAT, false);
        }

        fixed (Vector3* p = nor)
        {
            g.vbos[2] = Attribute(2, p, n * sizeof(Vector3), 3, Rlgl.FLOAT, false);
        }

        fixed (byte* p = col)
        {
            g.vbos[3] = Attribute(3, p, col.Length, 4, Rlgl.UNSIGNED_BYTE, true);
        }

        fixed (ushort* p = idx)
        {
            g.vbos[4] = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        }

        // Needs the array still bound, because it sets the instance attributes on it.
        g.GrowInstances(16);
        Rlgl.DisableVertexArray();
        return g;
    }

    /// <summary>Draws <paramref name="count"/> copies from <paramref name="items"/>; the lit shader must be bound.</summary>
    public void DrawInstanced(InstanceData[] items, int start, int count)
    {
        if (count <= 0 || disposed)
        {
            return;
        }

        Rlgl.EnableVertexArray(Vao);
        if (count > instanceCapacity)
        {
            // At least doubles, so a slowly rising count does not reallocate each time: from 16, a
            // request for 17 makes 32 and one for 100 makes 100.
            GrowInstances(Math.Max(count, instanceCapacity * 2));
        }

        // The count is above zero here, but the caller must keep start + count within the array,
        // as the upload reads through a raw pointer.
        fixed (InstanceData* p = &items[start])
        {
            // The copies go to the front of the buffer whatever start is, so the draw needs no
            // base instance.
            Rlgl.UpdateVertexBuffer(instanceVbo, p, count * sizeof(InstanceData), 0);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!WindowHost.IsWindowOpen || Owner != SceneRenderer.ContextId)
        {
            return; // the context that owned the buffers is gone, and with it the buffers
        }

        foreach (var v in vbos)
        {
            if (v != 0)
            {
                Rlgl.UnloadVertexBuffer(v);
            }
        }

        if (instanceVbo != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceVbo);
        }

        Rlgl.UnloadVertexArray(Vao);
    }

    /// <summary>
    /// The order matters: loading leaves the new buffer bound, and SetVertexAttribute ties the
    /// location to the bound buffer. Normalized bytes reach the shader as 0..1.
    /// </summary>
    private static uint Attribute(uint location, void* data, int bytes, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute(location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    /// <summary>Replaces the per-copy buffer with a larger one and points the instance attributes at it (the array is bound).</summary>
    private void GrowInstances(int capacity)
    {
        // The old contents are not carried over; DrawInstanced writes its copies after growing.
        if (instanceVbo != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceVbo);
        }

        instanceCapacity = capacity;
        instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(InstanceData), true);
        int stride = sizeof(InstanceData);
        // A matrix attribute takes four consecutive locations of 16 bytes each, at offsets 0, 16,
        // 32 and 48. A divisor of 1 advances them once per copy instead of once per vertex.
        for (uint i = 0; i < 4; i++)
        {
            uint loc = LitShader.InstanceMatrixLocation + i;
            Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, stride, (int)(i * 16));
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }

        // Colour at byte 64 and parameters at byte 80 follow the 64-byte matrix, so a change to
        // the field order or sizes of InstanceData must be repeated in these offsets.
        Rlgl.SetVertexAttribute(LitShader.InstanceColorLocation, 4, Rlgl.FLOAT, false, stride, 64);
        Rlgl.EnableVertexAttribute(LitShader.InstanceColorLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.InstanceColorLocation, 1);
        Rlgl.SetVertexAttribute(LitShader.InstanceParamsLocation, 4, Rlgl.FLOAT, false, stride, 80);
        Rlgl.EnableVertexAttribute(LitShader.InstanceParamsLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.InstanceParamsLocation, 1);
    }

    private static Vector3[] Fill(int n, Vector3 v)
    {
        var a = new Vector3[n];
        Array.Fill(a, v);
        return a;
    }

    private static byte Byte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}

/// <summary>The GPU side of a <see cref="RenderTexture"/>: colour texture and depth buffer.</summary>
internal sealed class GpuRenderTarget : INativeTexture
{
    private bool disposed;

    public GpuRenderTarget(RenderTexture2D target, int owner)
    {
        Target = target;
        Owner = owner;
    }

    public RenderTexture2D Target { get; }

    public int Owner { get; }

    /// <summary>
    /// Reports 0 after disposal, so the deleted texture's id is not handed out again.
    /// </summary>
    public uint Id => disposed ? 0 : Target.Texture.Id;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // The same rule as for meshes: in another context this id could belong to a different
        // framebuffer.
        if (WindowHost.IsWindowOpen && Owner == SceneRenderer.ContextId && Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(Target);
        }
    }
}
