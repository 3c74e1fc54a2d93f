using System.Security.Cryptography;

namespace Pelvane.Server.Storage;

/// <summary>Identifiers and the clock.</summary>
internal static class Ids
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    private const int SequenceRange = 62 * 62 * 62;

    private static readonly Lock Gate = new();
    private static readonly int Salt = RandomNumberGenerator.GetInt32(SequenceRange);
    private static long _lastMs;
    private static int _sequence;

    /// <summary>
    /// A ten-character object id, as Parse clients expect: seven characters of the creation
    /// millisecond and three of a per-millisecond sequence. Ids made later sort later, so new rows
    /// land at the end of the primary-key indexes instead of on random pages; ids are not secrets
    /// (records are public, and changing one needs its owner's session or installation).
    /// </summary>
    public static string NewObjectId()
    {
        long ms;
        int sequence;
        lock (Gate)
        {
            long now = NowMs();
            if (now > _lastMs)
            {
                _lastMs = now;
                _sequence = 0;
            }
            else if (++_sequence >= SequenceRange)
            {
                _lastMs++;
                _sequence = 0;
            }
            ms = _lastMs;
            sequence = _sequence;
        }
        // The salt keeps two server processes on one database from making the same id.
        int tail = (sequence + Salt) % SequenceRange;
        return string.Create(10, (ms, tail), static (span, state) =>
        {
            long value = state.ms;
            for (int i = 6; i >= 0; i--)
            {
                span[i] = Alphabet[(int)(value % 62)];
                value /= 62;
            }
            int t = state.tail;
            for (int i = 9; i >= 7; i--)
            {
                span[i] = Alphabet[t % 62];
                t /= 62;
            }
        });
    }

    public static string NewLongId() => RandomNumberGenerator.GetString(Alphabet, 24);

    public static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
