namespace Pelvane.Server.Tests;

/// <summary>
/// A server whose web root is a copy of the shipped site inside a folder that also holds a
/// secret file, so that any path escaping the root would show.
/// </summary>
public sealed class WebSiteServer : ServerFixture
{
    public const string Secret = "TOP-SECRET-OUTSIDE-THE-WEB-ROOT";

    protected override bool UsesPostgres => false;

    protected override void Configure(ServerOptions options)
    {
        string site = Path.Combine(Folder, "site");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "web"), site);
        File.WriteAllText(Path.Combine(Folder, "secret.txt"), Secret);
        File.WriteAllText(Path.Combine(site, ".hidden.txt"), Secret);
        File.WriteAllText(Path.Combine(site, "notes.unknownext"), Secret);
        options.WebRoot = site;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (string folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
