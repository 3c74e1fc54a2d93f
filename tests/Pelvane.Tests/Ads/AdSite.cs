using Pelvane.Ads;
using Pelvane.Tests.Platform;

namespace Pelvane.Tests.Ads;

/// <summary>A folder of house advertisements of its own on the test server, and the list address pointed at it.</summary>
public sealed class AdSite
{
    private readonly TestServer _server;

    public AdSite(TestServer server)
    {
        _server = server;
        Folder = $"pelvane/ads-{Guid.NewGuid():N}"[..24];
        AdCatalogue.ListAddress = $"/{Folder}/list.json";
        AdCatalogue.MaxImageBytes = 4 * 1024 * 1024;
    }

    public string Folder { get; }

    /// <summary>A picture the server ships, read from the test's own copy of the server's web root.</summary>
    public static byte[] ShippedPicture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "web", "pelvane", "ads", name));

    public void WriteList(string json) => _server.WriteWebBytes($"{Folder}/list.json", System.Text.Encoding.UTF8.GetBytes(json));

    public void WritePicture(string name, byte[] data) => _server.WriteWebBytes($"{Folder}/{name}", data);

    /// <summary>One advertisement with a real picture: what a working server offers.</summary>
    public AdSite Working()
    {
        WriteList(List("night.png"));
        WritePicture("night.png", ShippedPicture("night.png"));
        return this;
    }

    /// <summary>The list and pictures the server ships.</summary>
    public AdSite Shipped()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "web", "pelvane", "ads");
        foreach (string file in Directory.GetFiles(folder)) _server.WriteWebBytes($"{Folder}/{Path.GetFileName(file)}", File.ReadAllBytes(file));
        return this;
    }

    public static string List(string image, string link = "") =>
        $$"""{"ads":[{"image":"{{image}}","title":{"ja":"夜の峠を走ろう","en":"Drive at night"},"text":{"ja":"ライト","en":"Lights on"}{{(link.Length > 0 ? $",\"link\":\"{link}\"" : "")}}}]}""";
}
