using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelvane.Engine.Desktop;

/// <summary>The interleaved vertex of every mesh on the GPU: position, normal, texture coordinate, RGBA8 colour (36 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector2 uv;
    public uint color;

    public const int Size = 36;

    public static uint PackColor(in Color c)
    {
        static uint B(float f) => (uint)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }

    public const uint White = 0xFFFFFFFFu;

    /// <summary>Sets the vertex attribute layout of the bound vertex array and buffer.</summary>
    public static void DescribeLayout()
    {
        GL.EnableVertexAttribArray(0);
        GL.VertexAttribPointer(0, 3, GL.FLOAT, false, Size, 0);
        GL.EnableVertexAttribArray(1);
        GL.VertexAttribPointer(1, 3, GL.FLOAT, false, Size, 12);
        GL.EnableVertexAttribArray(2);
        GL.VertexAttribPointer(2, 2, GL.FLOAT, false, Size, 24);
        GL.EnableVertexAttribArray(3);
        GL.VertexAttribPointer(3, 4, GL.UNSIGNED_BYTE, true, Size, 32);
    }
}
