namespace Pelvane.Server.Web.Carol;

/// <summary>
/// "We Wish You a Merry Christmas", the traditional carol, in C major and three-four time: the verse's tune with
/// its chords a bar at a time (C, F, D7, G, E7, Am, F and G7, C). Beats are quarter notes from the pickup.
/// </summary>
internal static class CarolScore
{
    public const int BeatsPerBar = 3;

    /// <summary>The pickup before the first bar, in beats.</summary>
    public const float Pickup = 1f;

    /// <summary>The tune: (beat from the pickup, length in beats, MIDI note).</summary>
    public static readonly (float At, float Length, int Note)[] Verse = Tune(
        (1f, 67),                                  // We
        (1f, 72), (0.5f, 72), (0.5f, 74), (0.5f, 72), (0.5f, 71), // wish you a mer-ry
        (1f, 69), (1f, 69), (1f, 69),              // Christ-mas, we
        (1f, 74), (0.5f, 74), (0.5f, 76), (0.5f, 74), (0.5f, 72), // wish you a mer-ry
        (1f, 71), (1f, 67), (1f, 67),              // Christ-mas, we
        (1f, 76), (0.5f, 76), (0.5f, 77), (0.5f, 76), (0.5f, 74), // wish you a mer-ry
        (1f, 72), (1f, 69), (0.5f, 67), (0.5f, 67), // Christ-mas and a
        (1f, 69), (1f, 74), (1f, 71),              // hap-py New
        (3f, 72));                                 // Year

    /// <summary>Each bar's chord (root first), bar 1 after the pickup; bar 7 changes chord on its second beat.</summary>
    public static readonly int[][] Chords =
    {
        new[] { 48, 64, 67, 72 },   // C
        new[] { 53, 65, 69, 72 },   // F
        new[] { 50, 66, 69, 72 },   // D7
        new[] { 43, 62, 67, 71 },   // G
        new[] { 52, 64, 68, 74 },   // E7
        new[] { 45, 64, 69, 72 },   // Am
        new[] { 53, 65, 69, 72 },   // F, then G7 from the second beat
        new[] { 48, 64, 67, 72 },   // C
    };

    public static readonly int[] BarSevenLater = { 43, 65, 67, 71 };   // G7

    public static float VerseBeats => Pickup + Chords.Length * BeatsPerBar;

    private static (float, float, int)[] Tune(params (float Length, int Note)[] notes)
    {
        var tune = new (float, float, int)[notes.Length];
        float at = 0f;
        for (int i = 0; i < notes.Length; i++)
        {
            tune[i] = (at, notes[i].Length, notes[i].Note);
            at += notes[i].Length;
        }
        return tune;
    }
}
