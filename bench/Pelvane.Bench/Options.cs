/*
 * Looks options up by exact name in the argument array, where the first occurrence counts and the
 * element after it is the value; a missing value or an unparsable number gives the caller's
 * fallback.
 */
using System.Globalization;

namespace Pelvane.Bench;

/// <summary>Reads "--name value" options of a benchmark.</summary>
public static class Options
{
    public static string Text(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    public static float Float(string[] args, string name, float fallback)
        => float.TryParse(Text(args, name, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;

    public static bool Flag(string[] args, string name) => Array.IndexOf(args, name) >= 0;
}
