using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;

namespace Pelvane.Server.Web;

/// <summary>
/// The game's web site: the text switches, the event stage, the sample cars and small pages (the stage loader's
/// statement reference and stage-sharing page under "wiki/", the car-model pages, also by their wiki titles),
/// served as static files from the web root. The file provider refuses any path that leaves
/// the root and hides dot files; only known file types are served.
/// </summary>
internal static class WebFiles
{
    public static string DefaultRoot(string serverFolder) => Path.Combine(serverFolder, "web");

    /// <summary>Pages asked for by title (the path as decoded) and the file under the web root that answers.</summary>
    public static readonly IReadOnlyDictionary<string, string> NamedPages = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["/wiki/Car MODの使い方"] = "/wiki/carmods.html",
        ["/wiki/Car MOD 配布広場"] = "/wiki/carmod-share.html",
    };

    public static void Use(WebApplication app, string root)
    {
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"The web root '{root}' does not exist.");
        }
        var types = new FileExtensionContentTypeProvider();
        // The switches are read as exact texts and may hold Japanese: say the encoding.
        types.Mappings[".txt"] = "text/plain; charset=utf-8";
        types.Mappings[".html"] = "text/html; charset=utf-8";
        types.Mappings[".css"] = "text/css; charset=utf-8";
        types.Mappings[".obj"] = "model/obj";
        types.Mappings[".mtl"] = "model/mtl";
        // The garage's buttons open the car-model pages by their wiki titles: those names are served from their files.
        app.Use((context, next) =>
        {
            if (NamedPages.TryGetValue(context.Request.Path.Value ?? "", out string? file)) context.Request.Path = file;
            return next(context);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root, ExclusionFilters.Sensitive),
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
            // Switches are changed on the server to steer the game: clients must revalidate.
            OnPrepareResponse = file => file.Context.Response.Headers.CacheControl = "no-cache",
        });
    }
}
