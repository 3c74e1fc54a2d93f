namespace Pelvane.Engine.Desktop;

/// <summary>A texture's copy on the GPU with the sampling state it was set up with.</summary>
internal sealed class GpuTexture : GpuCopy
{
    public uint Id;
    public Texture2D? Source;
    public int SourceVersion = -1;
    public int Width, Height;
    public FilterMode Filter;
    public TextureWrapMode Wrap;
    public bool Mipmaps;

    public long Bytes => (long)Width * Height * 4 * (Mipmaps ? 4 : 3) / 3;

    public override void ForgetSource()
    {
        if (Source is { } src && src.gpuHandle == this) { src.gpuHandle = null; src.gpuVersion = -1; }
    }

    public override void Delete()
    {
        if (Deleted) return;
        Deleted = true;
        if (Id != 0) GL.DeleteTexture(Id);
        Id = 0;
    }
}
