/*
 * Measures how the room server relays car states between many clients and prints delay, processor,
 * loss and traffic figures. RunAsync starts the server, SetUpRoomsAsync connects the clients and
 * fills the rooms, and then worker threads each run Drive over their own share of the players
 * until a common stop time. The phases are warm-up, measured sending and drain, all set as
 * Stopwatch timestamps before the threads start. Each BenchPlayer keeps its own counts, which are
 * added up only after the threads have been joined.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pelvane.Realtime;

namespace Pelvane.Bench.Realtime;

/// <summary>
/// The room server under a full house: 100 rooms of 4 clients on loopback, each client sending its car's
/// state 20 times a second for 30 s. The server runs in its own process; the 400 clients run in manual
/// mode on a few polling threads here. Each state carries its send time, so every receiver measures the
/// relay delay. Options: --rooms N, --seconds N, --threads N.
/// </summary>
public static class RoomsBench
{
    private const int PlayersPerRoom = 4;
    private const int StatesPerSecond = 20;
    /// <summary>
    /// States sent in this time carry sequence number 0, which receivers leave out of every count.
    /// </summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Workers go on polling this long after the last send, so states still on their way are
    /// counted as received and not as dropped.
    /// </summary>
    private static readonly TimeSpan Drain = TimeSpan.FromSeconds(1);

    public static int Run(string[] args)
    {
        int rooms = (int)Options.Float(args, "--rooms", 100);
        int seconds = (int)Options.Float(args, "--seconds", 30);
        int threads = (int)Options.Float(args, "--threads", 4);
        if (rooms < 1 || seconds < 1 || threads < 1)
        {
            Console.Error.WriteLine("usage: rooms [--rooms N] [--seconds N] [--threads N]");
            return 2;
        }
        // GetResult rethrows the original exception, not an AggregateException around it.
        return RunAsync(rooms, TimeSpan.FromSeconds(seconds), threads).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int roomCount, TimeSpan duration, int threadCount)
    {
        using RoomServerProcess server = await RoomServerProcess.StartAsync();
        var players = new BenchPlayer[roomCount * PlayersPerRoom];
        for (int i = 0; i < players.Length; i++)
        {
            players[i] = new BenchPlayer(i);
        }
        try
        {
            var setup = Stopwatch.StartNew();
            await SetUpRoomsAsync(players, server.Port);
            Console.Error.WriteLine($"{players.Length} clients in {roomCount} rooms in {setup.Elapsed.TotalSeconds:0.0} s");

            long startTicks = Stopwatch.GetTimestamp();
            long measureFrom = startTicks + (long)(WarmUp.TotalSeconds * Stopwatch.Frequency);
            long sendUntil = measureFrom + (long)(duration.TotalSeconds * Stopwatch.Frequency);
            // With the default 30 seconds, counted from the start: measuring begins at 2 s,
            // sending ends at 32 s and the workers stop at 33 s.
            long stopAt = sendUntil + (long)(Drain.TotalSeconds * Stopwatch.Frequency);
            TimeSpan cpuBefore = server.ProcessorTime;
            long cpuFromTicks = Stopwatch.GetTimestamp();
            TimeSpan? cpuMeasured = null;
            var workers = new Thread[threadCount];
            for (int t = 0; t < threadCount; t++)
            {
                // Each player goes to exactly one thread, so its fields need no locks. With 400
                // players and 4 threads, thread 0 gets players 0, 4, 8 and so on, 100 in all, and
                // the four members of a room sit on four different threads.
                BenchPlayer[] mine = players.Where((_, i) => i % threadCount == t).ToArray();
                workers[t] = new Thread(() => Drive(mine, measureFrom, sendUntil, stopAt)) { IsBackground = true, Name = "rooms bench " + t };
                workers[t].Start();
            }
            // The server's processor time over the measured sending (the warm-up excluded).
            Thread.Sleep(WarmUp);
            cpuBefore = server.ProcessorTime;
            cpuFromTicks = Stopwatch.GetTimestamp();
            Thread.Sleep(duration);
            cpuMeasured = server.ProcessorTime - cpuBefore;
            // The wall time is measured, not taken from the requested duration, because Sleep can
            // last longer than asked.
            double cpuWall = (Stopwatch.GetTimestamp() - cpuFromTicks) / (double)Stopwatch.Frequency;
            foreach (Thread worker in workers)
            {
                // The counts below are plain fields written by the workers; joining first makes
                // them final and visible to this thread.
                worker.Join();
            }

            // Each receiver should have every measured state of the other three, in order; a sample that never
            // came, or came after a newer one (and so was discarded), is dropped.
            var sentBy = players.ToDictionary(p => (p.RoomId, p.ViewId), p => p.MeasuredSent);
            long received = players.Sum(p => p.MeasuredReceived);
            // Sums, over every receiver and each of its room mates, the states sent less the
            // states accepted. A mate that sent 600 of which 597 were accepted adds 3; a mate
            // never heard from adds all 600, since AcceptedFrom then gives 0.
            long dropped = players.Sum(p => p.RoomMates.Sum(mate => sentBy[(p.RoomId, mate)] - p.AcceptedFrom(mate)));
            float[] delays = players.SelectMany(p => p.Delays).ToArray();
            Array.Sort(delays);
            // The array is sorted, so the percentile is an index: 250 delays give (int)247.5,
            // which is element 247. Without any delays the result is NaN.
            double p99 = delays.Length == 0 ? double.NaN : delays[Math.Min(delays.Length - 1, (int)(delays.Length * 0.99))];
            double p50 = delays.Length == 0 ? double.NaN : delays[delays.Length / 2];
            double bytes = players.Sum(p => (double)(p.BytesAtEnd - p.BytesAtStart)) / players.Length / duration.TotalSeconds;

            Console.WriteLine($"relay_p99_ms: {p99.ToString("0.00", CultureInfo.InvariantCulture)} ms");
            Console.WriteLine($"relay_p50_ms: {p50.ToString("0.00", CultureInfo.InvariantCulture)} ms");
            // 100 % is one processor core kept busy for the whole time, so a server using several
            // cores can go above it.
            Console.WriteLine($"server_cpu_percent: {(cpuMeasured.Value.TotalSeconds / cpuWall * 100).ToString("0.0", CultureInfo.InvariantCulture)} %");
            Console.WriteLine($"dropped_messages: {dropped} messages");
            Console.WriteLine($"relayed_messages: {received} messages");
            Console.WriteLine($"bytes_per_client_per_second: {bytes.ToString("0", CultureInfo.InvariantCulture)} B/s");
            return 0;
        }
        finally
        {
            foreach (BenchPlayer player in players)
            {
                player.Dispose();
            }
        }
    }

    /// <summary>Connects everyone, fills the rooms four at a time, and gives each player its car.</summary>
    private static async Task SetUpRoomsAsync(BenchPlayer[] players, int port)
    {
        foreach (BenchPlayer player in players)
        {
            player.Client.Connect("127.0.0.1", port, "pelvane", "bench");
        }
        // Clients in manual mode make progress only when polled, so each step of the setup is
        // followed by pumping until its effect shows.
        await PumpUntilAsync(players, p => p.Client.IsConnected, "connect");
        for (int room = 0; room < players.Length / PlayersPerRoom; room++)
        {
            BenchPlayer[] group = players.AsSpan(room * PlayersPerRoom, PlayersPerRoom).ToArray();
            group[0].Client.CreateRoom(PlayersPerRoom);
            // The creator must be inside before the others ask for a random room. Rooms are filled
            // one after another, so the earlier ones are already full and this one has the free
            // places.
            await PumpUntilAsync([group[0]], p => p.Client.InRoom, "create a room");
            foreach (BenchPlayer joiner in group.Skip(1))
            {
                joiner.Client.JoinRandomRoom();
            }
            await PumpUntilAsync(group, p => p.Client.InRoom, "join");
            // Random joining could spread the group over several rooms, and the loss count relies
            // on all four sharing one.
            if (group.Select(p => p.Client.Room!.Id).Distinct().Count() != 1)
            {
                throw new InvalidOperationException("A group of four did not share one room.");
            }
        }
        foreach (BenchPlayer player in players)
        {
            // The id is stored before the next Poll, so the player's own ObjectCreated event is
            // recognised and not taken for a room mate's.
            player.ViewId = player.Client.Instantiate("car 0", Vector3.Zero, Quaternion.Identity);
        }
        // Sending starts only when each player knows its three mates and has seen its own car; a
        // mate missing from RoomMates would be left out of the loss count.
        await PumpUntilAsync(players, p => p.RoomMates.Count + 1 >= PlayersPerRoom && p.SeenOwnCar, "see the cars");
    }

    private static async Task PumpUntilAsync(IReadOnlyList<BenchPlayer> players, Func<BenchPlayer, bool> done, string what)
    {
        // The limit of 60 seconds applies to each call, not to the setup as a whole.
        DateTime giveUp = DateTime.UtcNow.AddSeconds(60);
        while (!players.All(done))
        {
            foreach (BenchPlayer player in players)
            {
                player.Poll();
            }
            if (DateTime.UtcNow > giveUp)
            {
                throw new TimeoutException($"The clients did not {what} in time.");
            }
            await Task.Delay(1);
        }
    }

    private static void Drive(BenchPlayer[] players, long measureFrom, long sendUntil, long stopAt)
    {
        // The gap between two sends of one player in Stopwatch ticks; 20 states a second make it
        // 50 ms.
        long interval = Stopwatch.Frequency / StatesPerSecond;
        var random = new Random(players.Length);
        foreach (BenchPlayer player in players)
        {
            // Spread the sends over the interval, as real players' clocks are.
            player.NextSend = Stopwatch.GetTimestamp() + random.NextInt64(interval);
        }
        bool measuring = false;
        while (true)
        {
            // Read once per pass and used as the send time of every state in that pass, so the
            // time spent reaching a player counts towards its delay.
            long now = Stopwatch.GetTimestamp();
            if (now >= stopAt)
            {
                break;
            }
            if (!measuring && now >= measureFrom)
            {
                measuring = true;
                foreach (BenchPlayer player in players)
                {
                    // Taken once, when measuring begins, so that setup and warm-up traffic can be
                    // subtracted.
                    player.BytesAtStart = player.Bytes;
                }
            }
            foreach (BenchPlayer player in players)
            {
                if (now < sendUntil && now >= player.NextSend)
                {
                    player.SendState(now, measuring);
                    // Moves on from the planned time, not from now, so a late send does not push
                    // back the later ones and the average rate holds. A player that is behind
                    // catches up by one state per pass.
                    player.NextSend += interval;
                }
                player.Poll();
            }
        }
        foreach (BenchPlayer player in players)
        {
            player.BytesAtEnd = player.Bytes;
        }
    }

    /// <summary>One bench client and its counts.</summary>
    private sealed class BenchPlayer(int index) : IDisposable
    {
        /// <summary>
        /// Eight bytes of send time and four of sequence number, with the last byte left at zero.
        /// Receivers use this length to pick out the states they can read, so writer and reader
        /// must change together.
        /// </summary>
        private const int ValueBytes = 13;
        /// <summary>
        /// For each sender's view id, the highest sequence number seen and how many states were
        /// accepted.
        /// </summary>
        private readonly Dictionary<int, (int LastSequence, long Accepted)> _fromMates = [];
        private int _sequence;

        public RealtimeClient Client { get; } = new(manualMode: true);

        public int ViewId { get; set; }

        public string RoomId => Client.Room?.Id ?? "";

        /// <summary>The view ids of the other players' cars.</summary>
        public List<int> RoomMates { get; } = [];

        public bool SeenOwnCar { get; private set; }

        public long NextSend { get; set; }

        public long MeasuredSent { get; private set; }

        public long MeasuredReceived { get; private set; }

        public List<float> Delays { get; } = [];

        public long BytesAtStart { get; set; }

        public long BytesAtEnd { get; set; }

        /// <summary>
        /// A running total in both directions; the traffic figure is the difference between two
        /// readings of it.
        /// </summary>
        public long Bytes => Client.BytesSent + Client.BytesReceived;

        public long AcceptedFrom(int viewId) => _fromMates.TryGetValue(viewId, out var seen) ? seen.Accepted : 0;

        public void SendState(long now, bool measured)
        {
            // The send time and, for measured samples, a sequence number from 1; the receivers read both back.
            var values = new byte[ValueBytes];
            BinaryPrimitives.WriteInt64LittleEndian(values, now);
            BinaryPrimitives.WriteInt32LittleEndian(values.AsSpan(8), measured ? ++_sequence : 0);
            var state = new ObjectState(new Vector3(index, 0, now % 1000), Quaternion.Identity, Vector3.UnitX, (float)(now / (double)Stopwatch.Frequency), values);
            Client.SendState(ViewId, state);
            if (measured)
            {
                MeasuredSent++;
            }
        }

        public void Poll() => Client.Poll(e =>
        {
            switch (e)
            {
                // This guarded case must stand before the general one, or the player's own car
                // would be listed among its mates.
                case ObjectCreated created when created.ViewId == ViewId:
                    SeenOwnCar = true;
                    break;
                case ObjectCreated created:
                    RoomMates.Add(created.ViewId);
                    break;
                case StateReceived { State.Values.Length: ValueBytes } state:
                    int sequence = BinaryPrimitives.ReadInt32LittleEndian(state.State.Values.AsSpan(8));
                    if (sequence == 0)
                    {
                        break;
                    }
                    long sentAt = BinaryPrimitives.ReadInt64LittleEndian(state.State.Values);
                    // Sender and receiver run in this process and share one clock, so the
                    // difference needs no synchronising. At 10,000,000 ticks a second, 25,000
                    // ticks are 2.5 ms.
                    Delays.Add((float)((Stopwatch.GetTimestamp() - sentAt) * 1000.0 / Stopwatch.Frequency));
                    MeasuredReceived++;
                    (int last, long accepted) = _fromMates.GetValueOrDefault(state.ViewId);
                    // Only a number above the last one is accepted. If 1, 3, 2 arrive, all three
                    // count as received and have a delay, but 2 is not accepted, so one of the
                    // three is reported as dropped; a duplicate is refused in the same way.
                    if (sequence > last)
                    {
                        _fromMates[state.ViewId] = (sequence, accepted + 1);
                    }
                    break;
            }
        });

        public void Dispose() => Client.Dispose();
    }
}
