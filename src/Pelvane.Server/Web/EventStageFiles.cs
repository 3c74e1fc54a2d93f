using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Pelvane.Server.Web;

/// <summary>
/// The event stage the game fetches, "/pelvane/eventstagedata.txt", follows the half-monthly event: the web root's
/// "pelvane/events/tofu.txt", "drift.txt" or "count.txt" for the event of today (Japan time) when that file is
/// there, else the plain "pelvane/eventstagedata.txt" for every event. Operators replace a kind's file to change its
/// course, or remove the kind files to serve one text for all.
/// </summary>
internal static class EventStageFiles
{
    public const string StagePath = "/pelvane/eventstagedata.txt";

    private static readonly string[] KindFiles = { "tofu.txt", "count.txt", "drift.txt" };

    /// <summary>The kind file of the event running on a Japan-time date: the half-month index k picks (0, 2, 1)[k mod 3].</summary>
    public static string KindFile(DateTime japanDate)
    {
        int month = japanDate.Month, day = japanDate.Day;
        int k = month == 12 && day >= 16 ? 0 : 2 * (month - 1) + (day >= 16 ? 1 : 0);
        return KindFiles[k % 3];
    }

    public static void Use(WebApplication app, string root, Func<DateTime>? utcNow = null)
    {
        Func<DateTime> now = utcNow ?? (() => DateTime.UtcNow);
        app.Use((context, next) =>
        {
            if (string.Equals(context.Request.Path.Value, StagePath, StringComparison.Ordinal))
            {
                string file = KindFile(now().AddHours(9));
                if (File.Exists(Path.Combine(root, "pelvane", "events", file))) context.Request.Path = new PathString("/pelvane/events/" + file);
            }
            return next(context);
        });
    }
}
