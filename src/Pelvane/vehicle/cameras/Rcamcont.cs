using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Vehicle;

/// <summary>The rear view: always on when the mirror option is set, otherwise held on by the C key or a button.</summary>
public sealed class Rcamcont : Behaviour
{
    public GameObject? bt;
    public Camera? cam;
    public int on;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        on = ProgressStore.GetInt(StoreKeys.Mirror);
        if (on == 1)
        {
            if (cam is not null) cam.enabled = true;
            bt?.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (on != 0 || cam is null) return;
        if (Input.GetKeyDown(KeyCode.C)) cam.enabled = true;
        if (Input.GetKeyUp(KeyCode.C)) cam.enabled = false;
    }

    /// <summary>The hold button was pressed.</summary>
    public void D()
    {
        if (cam is not null) cam.enabled = true;
    }

    /// <summary>The hold button was released.</summary>
    public void U()
    {
        if (on == 0 && cam is not null) cam.enabled = false;
    }
}
