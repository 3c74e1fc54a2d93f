// Benchmarks print one "name: value unit" line per figure.
namespace Pelvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        // Skip on an empty array gives an empty array, so a run without arguments reaches the
        // default case instead of throwing.
        string[] rest = args.Skip(1).ToArray();
        switch (which)
        {
            case "server":
                return Server.ServerBench.Run(rest);
            case "drive":
                return Game.DriveBench.Run(rest);
            case "road":
                return Game.RoadBench.Run(rest);
            case "stage":
                // Building a long stage text, then loading a large stage model.
                int built = Game.StageBench.Run(rest);
                // A non-zero code from the first bench ends the command with that code, so the
                // model bench runs only after a zero; both receive the same options.
                return built != 0 ? built : Content.StageModelBench.Run(rest);
            case "frames":
                return Game.FramesBench.Run(rest);
            case "repeat":
                return Game.RepeatBench.Run(rest);
            case "rooms":
                return Realtime.RoomsBench.Run(rest);
            case "starts":
                return Game.StartBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Pelvane.Bench <drive|frames|repeat|starts|server|rooms|road|stage> [options]");
                // The usage text goes to standard error, which keeps standard output for figures.
                return 2;
        }
    }
}
