using System.Collections.Concurrent;
using Pelvane.Server.Parse;

namespace Pelvane.Server.Storage;

/// <summary>
/// Bounds the queries whose plan reads many rows (a sort in memory, a deep skip, a count of a
/// whole class): a client address may run <see cref="PerClient"/> of them at once and the instance
/// <see cref="InAll"/>; past that the query is answered at once with 429 and code 155. Counted
/// per instance: a client spread over several instances gets each instance's share.
/// </summary>
internal sealed class CostlyQueryGate
{
    public const int PerClient = 2;

    public static readonly int InAll = Math.Max(2, Environment.ProcessorCount / 2);

    private readonly ConcurrentDictionary<string, int> _running = new(StringComparer.Ordinal);
    private int _total;

    /// <summary>Takes a place for a costly query; dispose the answer when it ends.</summary>
    public IDisposable Enter(string client)
    {
        if (Interlocked.Increment(ref _total) > InAll)
        {
            Interlocked.Decrement(ref _total);
            throw Busy();
        }
        int now = _running.AddOrUpdate(client, 1, (_, n) => n + 1);
        if (now > PerClient)
        {
            Leave(client);
            throw Busy();
        }
        return new Place(this, client);
    }

    private void Leave(string client)
    {
        Interlocked.Decrement(ref _total);
        // Entries live only while their client has a query running, so the map stays small.
        while (true)
        {
            int n = _running.GetValueOrDefault(client);
            if (n == 0)
            {
                return;
            }
            if (n == 1)
            {
                if (_running.TryRemove(new KeyValuePair<string, int>(client, n)))
                {
                    return;
                }
            }
            else if (_running.TryUpdate(client, n - 1, n))
            {
                return;
            }
        }
    }

    private static ParseException Busy() => new(ParseCodes.RequestLimitExceeded,
        "Too many costly queries at once; wait for one to finish, or narrow the query (an equality condition, a smaller skip).", 429);

    private sealed class Place(CostlyQueryGate gate, string client) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0)
            {
                gate.Leave(client);
            }
        }
    }
}
