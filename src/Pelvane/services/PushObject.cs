using Pelvane.Engine;
using Pelvane.Platform;

namespace Pelvane.Services;

/// <summary>
/// Listens to the backend's remote push for the whole run and logs it. The boot scene makes one each time it is
/// entered; only the first stays (across every scene change), a later one removes itself.
/// </summary>
public sealed class PushObject : Behaviour
{
    public static bool _isInitialized;

    private bool _duplicate;

    static PushObject()
    {
        // A reset engine is a new run with no objects kept.
        EngineLoop.Resetting += () => _isInitialized = false;
    }

    protected override void Awake()
    {
        if (_isInitialized)
        {
            _duplicate = true;
            Destroy(gameObject);
            return;
        }
        _isInitialized = true;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        if (_duplicate) return;
        BackendClient.PushRegistered += OnRegistration;
        BackendClient.PushReceived += OnNotificationReceived;
    }

    protected override void OnDisable()
    {
        BackendClient.PushRegistered -= OnRegistration;
        BackendClient.PushReceived -= OnNotificationReceived;
    }

    public void OnRegistration(string? errorMessage)
    {
        if (!string.IsNullOrEmpty(errorMessage)) Log.Info("OnRegistrationFailed:" + errorMessage);
        else Log.Info("OnRegistrationSucceeded");
    }

    public void OnNotificationReceived(PushPayload payload) => Log.Info("OnNotificationReceived");
}
