/*
 * Owns one mesh's GL objects and the numbers needed to draw it. Upload creates the objects on
 * first use, refills both buffers, then records the sub-mesh ranges and the index width that
 * DrawSubMesh later turns into byte offsets. SetIndices writes through whichever vertex array is
 * bound, so it depends on Upload having bound this one first. Delete frees the objects, while
 * ForgetSource cuts the link from the engine mesh back to this copy.
 */
namespace Pelvane.Engine.Desktop;

/// <summary>
/// A mesh's copy on the GPU: one vertex array with an interleaved vertex buffer and one index buffer holding all
/// sub-meshes back to back (16-bit indices when they fit).
/// </summary>
internal sealed unsafe class GpuMesh : GpuCopy
{
    /// <summary>
    /// Raised atomically before use, so ids start at 1 and stay distinct even when copies are made
    /// on several threads.
    /// </summary>
    private static int _nextId;

    public readonly int Id = Interlocked.Increment(ref _nextId);
    public uint Vao, Vbo, Ibo;
    /// <summary>
    /// Allocated buffer sizes, not the bytes in use: a smaller dynamic upload leaves them
    /// unchanged, and the next one is compared against them.
    /// </summary>
    private nint _vboBytes, _iboBytes;
    public int IndexType = GL.UNSIGNED_SHORT;
    public int IndexSize = 2;
    public int[] SubStart = new int[1];
    public int[] SubCount = new int[1];
    public int SubMeshCount;
    public int VertexCount;
    public int TriangleCount;
    public bool Dynamic;

    /// <summary>The engine mesh this copies (null for batches and blended skins).</summary>
    public Mesh? Source;
    public int SourceVersion = -1;

    public long Bytes => _vboBytes + _iboBytes;

    /// <summary>Uploads vertices and indices (one range per sub-mesh, given as start/count into <paramref name="indices"/>).</summary>
    public void Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<int> subStart, ReadOnlySpan<int> subCount, bool dynamic)
    {
        // The vertex array remembers the attribute layout and the index buffer binding, so both
        // are set up once here. The array buffer binding is not part of it, which is why the other
        // branch binds Vbo again.
        if (Vao == 0)
        {
            Vao = GL.GenVertexArray();
            Vbo = GL.GenBuffer();
            Ibo = GL.GenBuffer();
            GlState.BindVertexArray(Vao);
            GL.BindBuffer(GL.ARRAY_BUFFER, Vbo);
            GpuVertex.DescribeLayout();
            GL.BindBuffer(GL.ELEMENT_ARRAY_BUFFER, Ibo);
        }
        else
        {
            GlState.BindVertexArray(Vao);
            GL.BindBuffer(GL.ARRAY_BUFFER, Vbo);
        }
        Dynamic = dynamic;
        int usage = dynamic ? GL.STREAM_DRAW : GL.STATIC_DRAW;
        VertexCount = vertices.Length;
        nint vbytes = (nint)vertices.Length * GpuVertex.Size;
        fixed (GpuVertex* v = vertices)
        {
            if (dynamic && vbytes <= _vboBytes && vbytes > 0)
            {
                GL.BufferData(GL.ARRAY_BUFFER, _vboBytes, null, usage); // orphan, then fill
                GL.BufferSubData(GL.ARRAY_BUFFER, 0, vbytes, v);
            }
            else
            {
                GL.BufferData(GL.ARRAY_BUFFER, vbytes, v, usage);
                _vboBytes = vbytes;
            }
        }

        SubMeshCount = subStart.Length;
        // These arrays grow but do not shrink, so entries from SubMeshCount onwards may be left
        // over from an earlier upload.
        if (SubStart.Length < SubMeshCount)
        {
            SubStart = new int[SubMeshCount];
            SubCount = new int[SubMeshCount];
        }
        subStart.CopyTo(SubStart);
        subCount.CopyTo(SubCount);
        TriangleCount = indices.Length / 3;

        // The highest index of 65536 vertices is 65535, which still fits in a ushort; one more
        // vertex needs 32-bit indices.
        bool small = vertices.Length <= 65536;
        IndexType = small ? GL.UNSIGNED_SHORT : GL.UNSIGNED_INT;
        IndexSize = small ? 2 : 4;
        nint ibytes = (nint)indices.Length * IndexSize;
        if (small)
        {
            ushort[] tmp = Scratch.Shorts(indices.Length);
            for (int i = 0; i < indices.Length; i++) tmp[i] = (ushort)indices[i];
            fixed (ushort* p = tmp) SetIndices(p, ibytes, usage, dynamic);
        }
        else
        {
            fixed (int* p = indices) SetIndices(p, ibytes, usage, dynamic);
        }
    }

    private void SetIndices(void* p, nint bytes, int usage, bool dynamic)
    {
        // The element buffer belongs to the vertex array, which is bound.
        if (dynamic && bytes <= _iboBytes && bytes > 0)
        {
            GL.BufferData(GL.ELEMENT_ARRAY_BUFFER, _iboBytes, null, usage);
            GL.BufferSubData(GL.ELEMENT_ARRAY_BUFFER, 0, bytes, p);
        }
        else
        {
            GL.BufferData(GL.ELEMENT_ARRAY_BUFFER, bytes, p, usage);
            _iboBytes = bytes;
        }
    }

    /// <summary>Draws one sub-mesh; the vertex array must be bound.</summary>
    public int DrawSubMesh(int sub)
    {
        int count = SubCount[sub];
        if (count <= 0) return 0;
        // GL wants a byte offset here: a start of 300 with 16-bit indices becomes 600.
        GL.DrawElements(GL.TRIANGLES, count, IndexType, (nint)SubStart[sub] * IndexSize);
        return count / 3;
    }

    public override void ForgetSource()
    {
        // The source may already point to a newer copy, and clearing that link would detach the
        // wrong one.
        if (Source is { } src && src.gpuHandle == this) { src.gpuHandle = null; src.gpuVersion = -1; }
    }

    public override void Delete()
    {
        if (Deleted) return;
        // Deleted stays set, so this object must not be uploaded again: Upload would make new GL
        // objects that a later Delete skips.
        Deleted = true;
        if (Vao != 0)
        {
            GL.DeleteVertexArray(Vao);
            GL.DeleteBuffer(Vbo);
            GL.DeleteBuffer(Ibo);
            GlState.ForgetVertexArray();
        }
        Vao = Vbo = Ibo = 0;
        _vboBytes = _iboBytes = 0;
    }
}
