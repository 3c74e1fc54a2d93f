/*
 * Puts named pipes, a device and a folder where the loader or FileKinds expects a file, and checks
 * that each is recognised by kind. The pipes are made with the mkfifo command, so both tests
 * return at once on Windows. Opening a pipe for reading blocks until someone opens it for writing,
 * so the load runs on another thread against a five-second limit, and a stuck load is released
 * before the test fails.
 */
using System.Diagnostics;
using Pelvane.Engine.Assets;
using Xunit;

namespace Pelvane.Engine.Tests.Assets;

/// <summary>Names in a model's folder that are not regular files: refused without being opened, never waited on.</summary>
public sealed class ModelFolderKindTests : IDisposable
{
    private readonly ModelFiles _files = new();

    public ModelFolderKindTests()
    {
        _ = new HeadlessHost();
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    public void Dispose() => _files.Dispose();

    // A named pipe as the model itself, its material library or its texture.
    [Theory]
    [InlineData("model.obj", "model.obj: the model is a named pipe")]
    [InlineData("model.mtl", "the material library \"model.mtl\" is a named pipe")]
    [InlineData("wood.bmp", "the texture \"wood.bmp\" is a named pipe")]
    public async Task ANamedPipeIsRefusedWithoutWaitingForAWriter(string pipe, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        // The files other than the pipe are ordinary and valid, so the expected message can only
        // come from the pipe.
        if (pipe != "model.mtl") _files.Write("model.mtl", "newmtl m\nmap_Kd wood.bmp\n");
        if (pipe != "wood.bmp") _files.WriteBytes("wood.bmp", ModelFiles.Bmp(2, 2, 200, 100, 50));
        string path = Path.Combine(_files.Folder, "model.obj");
        if (pipe != "model.obj") _files.Write("model.obj", "mtllib model.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\no part\nusemtl m\nf 1 2 3\n");
        MakePipe(Path.Combine(_files.Folder, pipe));

        Task<ObjLoadResult> load = Task.Run(() => ObjLoader.Load(path));
        bool finished = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(5))) == load;
        // Freeing the stuck thread comes before the assertion, which would otherwise throw and
        // leave it blocked in the open.
        if (!finished) ReleaseReader(Path.Combine(_files.Folder, pipe));
        Assert.True(finished, "the load waited on the pipe");

        ObjLoadResult result = await load;
        // Only a pipe in place of the model itself is fatal. As library or texture it costs a
        // warning, and the model still loads.
        Assert.Equal(pipe != "model.obj", result.succeeded);
        Assert.Contains(reason, result.succeeded ? string.Join("\n", result.warnings) : result.error);
    }

    [Fact]
    public void OnlyRegularFilesAreRegular()
    {
        if (OperatingSystem.IsWindows()) return;
        string pipe = Path.Combine(_files.Folder, "pipe");
        MakePipe(pipe);
        Assert.Equal(FileKind.Regular, FileKinds.Of(_files.Write("a.txt", "a")));
        Assert.Equal(FileKind.Pipe, FileKinds.Of(pipe));
        Assert.Equal(FileKind.Device, FileKinds.Of("/dev/zero"));
        Assert.Equal(FileKind.Folder, FileKinds.Of(_files.Folder));
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(_files.Folder, "none")));
    }

    private static void MakePipe(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", path);
        // The exit code can be read only after the process has ended, and the pipe must exist
        // before the test goes on.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Opens the pipe for writing once, so a reader stuck in opening it is let go.</summary>
    private static void ReleaseReader(string path)
    {
        using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
    }
}
