namespace Pelvane.Engine.Desktop;

/// <summary>
/// What <see cref="GpuCache"/> keeps for each GPU copy of a mesh or texture: its slot in the cache's list, when it
/// was last drawn, and whether its GL objects are gone.
/// </summary>
internal abstract class GpuCopy
{
    public bool Deleted;
    public long LastUsedFrame;
    public double LastUsedTime;
    internal int CacheIndex = -1;

    /// <summary>Frees the GL objects (once).</summary>
    public abstract void Delete();

    /// <summary>Lets go of the engine object this copies, if it still points here, so its next draw uploads anew.</summary>
    public abstract void ForgetSource();
}
