using Pelvane.Engine;

namespace Pelvane.Platform;

/// <summary>
/// Remote push: the backend registers this installation for push by itself once someone listens, and reports the
/// registration (null, or the error text) and every push message on the main thread.
/// </summary>
public sealed partial class BackendClient
{
    private static Action<string?>? _pushRegistered;
    private static bool _pushRegistrationStarted;

    /// <summary>The installation's push registration: null when it succeeded, otherwise why it failed.</summary>
    public static event Action<string?>? PushRegistered
    {
        add
        {
            _pushRegistered += value;
            StartPushRegistration();
        }
        remove => _pushRegistered -= value;
    }

    /// <summary>A push message has arrived.</summary>
    public static event Action<PushPayload>? PushReceived;

    /// <summary>Hands a push message to the listeners on the main thread (the backend's push channel calls this).</summary>
    public static void DeliverPush(PushPayload payload) => MainThread.Post(() => PushReceived?.Invoke(payload));

    private static void ResetPush() => _pushRegistrationStarted = false;

    /// <summary>Once a run: registered as soon as the installation has its id, which is made on first use.</summary>
    private static void StartPushRegistration()
    {
        if (_pushRegistrationStarted) return;
        _pushRegistrationStarted = true;
        MainThread.Post(() =>
        {
            string? error = null;
            try
            {
                if (Current.InstallationId.Length == 0) error = "no installation id";
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                error = e.Message;
            }
            _pushRegistered?.Invoke(error);
        });
    }
}
