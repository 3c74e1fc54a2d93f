namespace Pelvane.Opponents;

/// <summary>
/// What the run checker asks of the event being run: its type (0 the tofu delivery, 1 the drift event, 2 the run
/// count), the tofu left, and the end of an event run. The event scene fills these in while it runs.
/// </summary>
public static class EventRun
{
    public static Func<int> TypeOf { get; set; } = () => -1;
    public static Func<int> TofuLeft { get; set; } = () => 0;
    public static Action<int> TofuSet { get; set; } = _ => { };
    public static Action End { get; set; } = () => { };

    public static int Type() => TypeOf();
    public static int Tofu() => TofuLeft();
    public static void SetTofu(int value) => TofuSet(value);
    public static void GameOver() => End();
}
