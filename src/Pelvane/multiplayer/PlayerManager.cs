using System.Numerics;
using Pelvane.Engine;
using Pelvane.Platform.Realtime;

namespace Pelvane.Multiplayer;

/// <summary>
/// On every networked car: records this client's own car, keeps the car across scene loads, gives it a name tag
/// (again after every scene load, and moves a car with no ground under it back above the origin), and carries
/// the car's health and firing flag in its state. An object whose name contains "Beam" wears the health down;
/// at 0 the owner leaves the room.
/// </summary>
public sealed class PlayerManager : Behaviour, IStateStream
{
    /// <summary>This client's own car, null until it exists.</summary>
    public static GameObject? LocalPlayerInstance { get; private set; }

    /// <summary>The name tag of this client's own car (the input panel hides and shows it with the camera views).</summary>
    public static GameObject? LocalNameTag { get; private set; }

    /// <summary>Told of the own car's new name tag, each time one is made.</summary>
    public static event Action<GameObject>? LocalNameTagCreated;

    /// <summary>Builds the name tag (<see cref="PlayerUI.Build"/> unless the car says otherwise).</summary>
    public Func<GameObject>? playerUiPrefab = PlayerUI.Build;

    /// <summary>The firing effect, hidden at start; may be absent.</summary>
    public GameObject? beams;

    public float Health = 1f;

    public bool IsFiring;

    /// <summary>How far below the car ground must lie after a scene load, else it is put above the origin.</summary>
    public const float GroundSearch = 5f;

    private NetworkView? _view;
    private bool _leaving;
    private int _groundCheckIn;

    public bool IsMine => _view is { IsMine: true };

    protected override void Awake()
    {
        beams?.SetActive(false);
        _view = GetComponent<NetworkView>();
        if (IsMine) LocalPlayerInstance = gameObject;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        MakeNameTag();
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (LocalPlayerInstance == gameObject || LocalPlayerInstance is { IsDestroyed: true }) LocalPlayerInstance = null;
    }

    protected override void Update()
    {
        // The new scene's ground takes part in physics from its first step: look for it after that.
        if (_groundCheckIn > 0 && --_groundCheckIn == 0 && !Physics.Raycast(transform.position, -Vector3.UnitY, GroundSearch))
            transform.position = new Vector3(0f, 5f, 0f);
        if (!IsMine || _leaving || Health > 0f) return;
        _leaving = true;
        if (GameManager.Instance) GameManager.Instance!.LeaveRoom();
        else RoomNetwork.LeaveRoom();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsMine || !IsBeam(other)) return;
        Health -= 0.1f;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsMine || !IsBeam(other)) return;
        Health -= 0.1f * Time.deltaTime;
    }

    public void Write(StateWriter writer)
    {
        writer.Write(IsFiring);
        writer.Write(Health);
    }

    public void Read(StateReader reader)
    {
        IsFiring = reader.ReadBool();
        float health = reader.ReadFloat();
        Health = float.IsFinite(health) ? Math.Clamp(health, -1f, 1f) : Health;
    }

    private static bool IsBeam(Collider other) => other.gameObject.name.Contains("Beam", StringComparison.Ordinal);

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!this) return;
        _groundCheckIn = 2;
        MakeNameTag();
    }

    private void MakeNameTag()
    {
        if (playerUiPrefab is null) return;
        GameObject tag;
        try
        {
            tag = playerUiPrefab();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"PlayerManager: making the name tag of {name}");
            return;
        }
        tag.SendMessage("SetTarget", this);
        if (IsMine)
        {
            LocalNameTag = tag;
            LocalNameTagCreated?.Invoke(tag);
        }
    }
}
