namespace Pelvane.Engine.Desktop;

/// <summary>A texture's copy on the GPU with the sampling state it was set up with.</summary>
internal sealed class GpuTexture
{
    public uint Id;
    public Texture2D? Source;
    public int SourceVersion = -1;
    public int Width, Height;
    public FilterMode Filter;
    public TextureWrapMode Wrap;
    public bool Mipmaps;
    public bool Deleted;
    public long LastUsedFrame;
    public double LastUsedTime;
    internal int CacheIndex = -1;

    public long Bytes => (long)Width * Height * 4 * (Mipmaps ? 4 : 3) / 3;

    public void Delete()
    {
        if (Deleted) return;
        Deleted = true;
        if (Id != 0) GL.DeleteTexture(Id);
        Id = 0;
    }
}
