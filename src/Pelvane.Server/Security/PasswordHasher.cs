/*
 * Turns passwords into self-describing hash strings and checks them against stored ones. HashAsync
 * and VerifyAsync wrap the request in a Job, put it on a bounded channel and await its Done task.
 * The worker threads started by the constructor take jobs off that channel, run Compute or Verify
 * and complete the task with the result or the exception. Dispose completes the channel, which
 * ends the workers once it is drained.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;

namespace Pelvane.Server.Security;

/// <summary>
/// PBKDF2-SHA256 with a per-user salt, stored as "pbkdf2-sha256$iterations$salt$hash".
/// Hashing takes a noticeable fraction of a second by design, so it runs on a few dedicated
/// threads instead of the request thread pool; a burst of log-ins waits in line rather than
/// starving every other request.
/// </summary>
internal sealed class PasswordHasher : IDisposable
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly int _iterations;
    /// <summary>
    /// When 1024 jobs are waiting, further callers wait asynchronously for room; no job is dropped.
    /// </summary>
    private readonly Channel<Job> _jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(1024) { FullMode = BoundedChannelFullMode.Wait });
    private readonly Thread[] _threads;
    private readonly string _dummyHash;

    public PasswordHasher(int iterations)
    {
        _iterations = Math.Max(1, iterations);
        // A quarter of the processors, within 1 to 4: 2 processors give 1 thread, 8 give 2, 64
        // give 4.
        _threads = new Thread[Math.Clamp(Environment.ProcessorCount / 4, 1, 4)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = "pelvane-password-" + i };
            _threads[i].Start();
        }
        _dummyHash = Compute("not a real password", RandomNumberGenerator.GetBytes(SaltBytes), _iterations);
    }

    public async Task<string> HashAsync(string password)
    {
        var job = new Job(password, null);
        await _jobs.Writer.WriteAsync(job).ConfigureAwait(false);
        return (string)await job.Done.Task.ConfigureAwait(false);
    }

    /// <summary>Checks a password; with no stored hash it still spends the same work, so unknown names take as long as wrong passwords.</summary>
    public async Task<bool> VerifyAsync(string password, string? stored)
    {
        var job = new Job(password, stored ?? _dummyHash);
        await _jobs.Writer.WriteAsync(job).ConfigureAwait(false);
        bool ok = (bool)await job.Done.Task.ConfigureAwait(false);
        return ok && stored is not null;
    }

    private void Work()
    {
        ChannelReader<Job> reader = _jobs.Reader;
        while (true)
        {
            Job job;
            try
            {
                // Blocks this dedicated thread until a job arrives; false means the channel is
                // completed and empty.
                if (!reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
                {
                    return;
                }
                // Several workers can wake for one job; those that find it taken go back to
                // waiting.
                if (!reader.TryRead(out job!))
                {
                    continue;
                }
            }
            catch (ChannelClosedException)
            {
                return;
            }
            try
            {
                object result = job.Stored is null
                    ? Compute(job.Password, RandomNumberGenerator.GetBytes(SaltBytes), _iterations)
                    : Verify(job.Password, job.Stored);
                job.Done.TrySetResult(result);
            }
            catch (Exception error)
            {
                // The failure surfaces at the caller's await, and the worker lives on for the next
                // job.
                job.Done.TrySetException(error);
            }
        }
    }

    private static string Compute(string password, byte[] salt, int iterations)
    {
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    private static bool Verify(string password, string stored)
    {
        string[] parts = stored.Split('$');
        // NumberStyles.None admits digits only, so a count with a sign or spaces fails the check,
        // as does zero.
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < 1)
        {
            return false;
        }
        byte[] salt = Convert.FromBase64String(parts[2]);
        byte[] expected = Convert.FromBase64String(parts[3]);
        // Iterations and length come from the stored string, so hashes made under an earlier
        // iteration setting still verify after it changes.
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>
    /// Jobs already queued can still be taken by the workers; later writes throw
    /// ChannelClosedException.
    /// </summary>
    public void Dispose() => _jobs.Writer.TryComplete();

    private sealed class Job(string password, string? stored)
    {
        public string Password { get; } = password;

        /// <summary>
        /// Null asks for a new hash (a string result); otherwise the password is verified against
        /// this value (a bool result).
        /// </summary>
        public string? Stored { get; } = stored;

        /// <summary>
        /// Without this option, the awaiting caller's code could run on the hashing thread inside
        /// TrySetResult and hold up the next job.
        /// </summary>
        public TaskCompletionSource<object> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
